namespace Lanekeep.Game.Progress;

/// <summary>The cloud profile record: the scene the profile was made in.</summary>
public sealed class PlayerData
{
    public List<string> SceneName;

    public PlayerData(string sceneName) => SceneName = new List<string> { sceneName };
}
