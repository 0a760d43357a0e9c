using Lanekeep.Engine.Audio;

namespace Lanekeep.Game.SoundRecipes;

/// <summary>The game's clips as the engine knows them: by name; the audio backend holds the samples.</summary>
public static class Clips
{
    private static readonly Dictionary<string, AudioClip> ByName = new();

    public static AudioClip Get(string name)
    {
        lock (ByName)
        {
            if (!ByName.TryGetValue(name, out var clip)) ByName[name] = clip = new AudioClip(name);
            return clip;
        }
    }

    public static AudioClip Click => Get(SoundNames.Click);
    public static AudioClip Footsteps => Get(SoundNames.Footsteps);
    public static AudioClip Appear => Get(SoundNames.Appear);
    public static AudioClip TowerHit => Get(SoundNames.TowerHit);
    public static AudioClip Win => Get(SoundNames.Win);
    public static AudioClip Lose => Get(SoundNames.Lose);
    public static AudioClip Music => Get(SoundNames.Music);
    public static AudioClip Block => Get(SoundNames.Block);
    public static AudioClip Death => Get(SoundNames.Death);
    public static AudioClip Coin => Get(SoundNames.Coin);
    public static AudioClip LevelUp => Get(SoundNames.LevelUp);
    public static AudioClip Denied => Get(SoundNames.Denied);

    /// <summary>A purchase that went through in the shop (play it with a <see cref="Presentation.OneShotSound"/>).</summary>
    public static AudioClip Purchase => Get(SoundNames.Purchase);
}
