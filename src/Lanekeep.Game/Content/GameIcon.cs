namespace Lanekeep.Game.Content;

/// <summary>The picture the game's icon is drawn from: the player's keep at its last level.</summary>
public static class GameIcon
{
    /// <summary>Inside the art folder; tools/publish.sh draws the downloads' icon files from the same file.</summary>
    public const string KeepSvg = "Towers/player_3.svg";
}
