namespace Lanekeep.Game.Content.Sounds;

/// <summary>
/// Every sound in the game, synthesised from nothing at start-up. Rendering is pure and
/// seeded, so a name always yields the same samples.
/// </summary>
public static class SoundBank
{
    // Peaks are set for balance from measured loudness, not all at the ceiling: frequent or gentle sounds
    // (coins, heals, deaths, arrows) sit lower so a busy battle does not turn into a wall,
    // and the music sits under everything.
    private const float FullPeak = 0.89f;
    private const float MusicPeak = 0.4f;

    private sealed record Recipe(string Name, Func<float[]> Render, bool Loops);

    private static readonly Recipe[] Recipes =
    [
        OneShot(SoundNames.Click, Effects.Click, fadeOut: 0.01f),
        Loop(SoundNames.Footsteps, Effects.Footsteps, 0.7f),
        OneShot(SoundNames.MeleeHit, Effects.MeleeHit),
        OneShot(SoundNames.MeleeHitHeavy, Effects.MeleeHitHeavy),
        OneShot(SoundNames.BowShot, Effects.BowShot, 0.68f),
        OneShot(SoundNames.GunShot, Effects.GunShot),
        OneShot(SoundNames.HealCast, Effects.HealCast, 0.5f),
        OneShot(SoundNames.Block, Effects.Block),
        OneShot(SoundNames.Death, Effects.Death, 0.63f),
        OneShot(SoundNames.TowerHit, Effects.TowerHit),
        OneShot(SoundNames.Appear, Effects.Appear, 0.7f),
        OneShot(SoundNames.Win, Effects.Win, fadeOut: 0.1f),
        OneShot(SoundNames.Lose, Effects.Lose, 0.62f, 0.1f),
        OneShot(SoundNames.Coin, Effects.Coin, 0.33f),
        OneShot(SoundNames.Purchase, Effects.Purchase, 0.68f),
        OneShot(SoundNames.LevelUp, Effects.LevelUp, 0.63f),
        OneShot(SoundNames.Bomb, Effects.Bomb, fadeOut: 0.1f),
        OneShot(SoundNames.Strike, Effects.Strike, 0.77f),
        Loop(SoundNames.Music, Music.Render, MusicPeak),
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
        new(name, () => Audio.FinishOneShot(render(), peak, fadeOut), false);

    private static Recipe Loop(string name, Func<float[]> render, float peak) =>
        new(name, () => Audio.FinishLoop(render(), peak), true);

    private static SoundData Build(Recipe recipe) =>
        new(recipe.Name, Audio.SampleRate, recipe.Render(), recipe.Loops);
}
