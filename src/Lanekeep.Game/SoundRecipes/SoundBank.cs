using Lanekeep.Audio;
using Lanekeep.Engine.Audio;

namespace Lanekeep.Game.SoundRecipes;

/// <summary>
/// Every sound in the game, synthesised from nothing at start-up. Rendering is pure and
/// seeded, so a name always yields the same samples.
/// </summary>
public static class SoundBank
{
    // Peaks are set for balance from measured loudness, not all at the ceiling: frequent or gentle sounds
    // (coins, heals, deaths, arrows) sit lower so a busy battle does not turn into a wall.
    private const float FullPeak = 0.89f;

    /// <summary>The music's own loudness; its source's volume alone sets how loud it plays.</summary>
    public const double MusicLufs = -20.0;

    // Marching feet of many units blur into one; a few loops are plenty, and they sit far under
    // the fighting: a bed, not a drum.
    private const int FootstepVoices = 3;
    private const float FootstepGain = 0.3f;

    // Every battle sound sits this far under its clip's peak, so that the busiest battle stays under
    // the master's limiter while the clicks of the interface and the music keep their own level.
    private const float EffectsLevel = 0.63f;

    // Levels of the sounds a busy battle repeats most, set from the whole mix of the busiest
    // level so that together they stay under the master's limiter.
    private const float MeleeGain = 0.7f;
    private const float HealGain = 0.5f;

    /// <summary>
    /// The tower hit plays at a tenth of its source's volume, beside the hit of the same strike that
    /// plays at six tenths; the clip itself is made this much louder than full scale, so a strike on
    /// the tower is heard about as well as the blow.
    /// </summary>
    public const float TowerHitGain = 2.5f;

    // The result's sting stands out above the battle it ends: it plays louder than its clip, where the battle's
    // sounds sit at EffectsLevel (the limiter takes its crests), and while it plays the battle's tails are lowered by this much.
    private const float StingDuckDb = 14f, StingGain = 1.6f;

    private sealed record Recipe(string Name, Func<float[]> Render, bool Loops, AudioBus Bus = AudioBus.Effects, int MaxVoices = 0, float Gain = 1f, float DuckDb = 0f);

    private static readonly Recipe[] Recipes =
    [
        OneShot(SoundNames.Click, Effects.Click, fadeOut: 0.01f) with { Bus = AudioBus.Interface },
        Loop(SoundNames.Footsteps, Effects.Footsteps, 0.7f) with { MaxVoices = FootstepVoices, Gain = FootstepGain },
        OneShot(SoundNames.MeleeHit, Effects.MeleeHit) with { Gain = MeleeGain },
        OneShot(SoundNames.MeleeHitHeavy, Effects.MeleeHitHeavy) with { Gain = MeleeGain },
        OneShot(SoundNames.BowShot, Effects.BowShot, 0.68f),
        OneShot(SoundNames.GunShot, Effects.GunShot),
        OneShot(SoundNames.HealCast, Effects.HealCast, 0.5f) with { Gain = HealGain },
        OneShot(SoundNames.Block, Effects.Block),
        OneShot(SoundNames.Death, Effects.Death, 0.63f),
        OneShot(SoundNames.TowerHit, Effects.TowerHit) with { Gain = TowerHitGain },
        OneShot(SoundNames.Appear, Effects.Appear, 0.7f),
        OneShot(SoundNames.Win, Effects.Win, fadeOut: 0.1f) with { DuckDb = StingDuckDb, Gain = StingGain },
        OneShot(SoundNames.Lose, Effects.Lose, 0.62f, 0.1f) with { DuckDb = StingDuckDb, Gain = StingGain },
        OneShot(SoundNames.Coin, Effects.Coin, 0.33f),
        OneShot(SoundNames.Purchase, Effects.Purchase, 0.68f) with { Bus = AudioBus.Interface },
        OneShot(SoundNames.Denied, Effects.Denied, 0.6f) with { Bus = AudioBus.Interface },
        OneShot(SoundNames.LevelUp, Effects.LevelUp, 0.63f),
        OneShot(SoundNames.Bomb, Effects.Bomb, fadeOut: 0.1f),
        OneShot(SoundNames.Strike, Effects.Strike, 0.77f),
        new(SoundNames.Music, () => ToLoudness(Signal.FinishLoop(Music.Render(), 0.5f), MusicLufs), true, AudioBus.Music),
    ];

    private static readonly Dictionary<string, Recipe> ByName = Recipes.ToDictionary(r => r.Name);

    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(Recipes.Select(r => r.Name).ToArray());

    public static SoundData Create(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ByName.TryGetValue(name, out var recipe))
        {
            throw new ArgumentException($"No sound named '{name}'.", nameof(name));
        }
        return Build(recipe);
    }

    public static IReadOnlyDictionary<string, SoundData> CreateAll()
    {
        // The music is by far the longest render; start it first so the rest fill in around it.
        var order = Enumerable.Range(0, Recipes.Length).OrderByDescending(i => Recipes[i].Name == SoundNames.Music).ToArray();
        var built = new SoundData[Recipes.Length];
        Parallel.ForEach(order, i => built[i] = Build(Recipes[i]));
        var all = new Dictionary<string, SoundData>(Recipes.Length);
        foreach (var sound in built)
        {
            all.Add(sound.Name, sound);
        }
        return all;
    }

    private static Recipe OneShot(string name, Func<float[]> render, float peak = FullPeak, float fadeOut = 0.06f) =>
        new(name, () => Signal.FinishOneShot(render(), peak, fadeOut), false);

    private static Recipe Loop(string name, Func<float[]> render, float peak) =>
        new(name, () => Signal.FinishLoop(render(), peak), true);

    /// <summary>Scales a finished clip to the given integrated loudness.</summary>
    private static float[] ToLoudness(float[] buf, double lufs)
    {
        double now = LoudnessMeter.Measure(buf, Signal.SampleRate);
        if (!double.IsFinite(now))
        {
            throw new InvalidOperationException("Rendered a clip too quiet to measure.");
        }
        float gain = (float)Math.Pow(10, (lufs - now) / 20);
        for (int i = 0; i < buf.Length; i++)
        {
            buf[i] *= gain;
        }
        return buf;
    }

    private static SoundData Build(Recipe recipe) =>
        new(recipe.Name, Signal.SampleRate, recipe.Render(), recipe.Loops, recipe.Bus, recipe.MaxVoices,
            recipe.Bus == AudioBus.Effects && recipe.DuckDb == 0 ? recipe.Gain * EffectsLevel : recipe.Gain, recipe.DuckDb);
}
