namespace Lanekeep.Game.Content.Sounds;

/// <summary>
/// Every sound in the game, synthesised from nothing at start-up. Rendering is pure and
/// seeded, so a name always yields the same samples.
/// </summary>
public static class SoundBank
{
    // Effects peak high so they cut through; the music sits lower underneath them.
    private const float EffectPeak = 0.89f;
    private const float MusicPeak = 0.5f;

    private sealed record Recipe(string Name, Func<float[]> Render, bool Loops, float Peak);

    private static readonly Recipe[] Recipes =
    [
        OneShot(SoundNames.Click, Effects.Click, 0.01f),
        new(SoundNames.Footsteps, Effects.Footsteps, true, 0.7f),
        OneShot(SoundNames.MeleeHit, Effects.MeleeHit),
        OneShot(SoundNames.MeleeHitHeavy, Effects.MeleeHitHeavy),
        OneShot(SoundNames.BowShot, Effects.BowShot),
        OneShot(SoundNames.GunShot, Effects.GunShot),
        OneShot(SoundNames.HealCast, Effects.HealCast),
        OneShot(SoundNames.Block, Effects.Block),
        OneShot(SoundNames.Death, Effects.Death),
        OneShot(SoundNames.TowerHit, Effects.TowerHit),
        OneShot(SoundNames.Appear, Effects.Appear),
        OneShot(SoundNames.Win, Effects.Win, 0.1f),
        OneShot(SoundNames.Lose, Effects.Lose, 0.1f),
        OneShot(SoundNames.Coin, Effects.Coin),
        OneShot(SoundNames.Purchase, Effects.Purchase),
        OneShot(SoundNames.LevelUp, Effects.LevelUp),
        OneShot(SoundNames.Bomb, Effects.Bomb, 0.1f),
        OneShot(SoundNames.Strike, Effects.Strike),
        new(SoundNames.Music, Music.Render, true, MusicPeak),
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

    private static Recipe OneShot(string name, Func<float[]> render, float fadeOut = 0.06f) =>
        new(name, () => Audio.FinishOneShot(render(), EffectPeak, fadeOut), false, EffectPeak);

    private static SoundData Build(Recipe recipe)
    {
        float[] samples = recipe.Render();
        if (recipe.Loops)
        {
            samples = Audio.FinishLoop(samples, recipe.Peak);
        }
        return new SoundData(recipe.Name, Audio.SampleRate, samples, recipe.Loops);
    }
}
