using System.Globalization;
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.Records;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Modes;

/// <summary>
/// The endless run: waves until the tower falls, scored by the waves held and the time. Opens from
/// the map once level 5 is won; the best run is kept (most waves, then the longer time).
/// </summary>
public static class EndlessRun
{
    public const int LevelIndex = 202;
    public const string Mode = "endless";

    /// <summary>Int: the most waves held in one run, where older saves kept it (the records keep it now).</summary>
    public const string BestWavesKey = "EndlessBestWaves";

    /// <summary>Float: that run's time in seconds, where older saves kept it.</summary>
    public const string BestSecondsKey = "EndlessBestSeconds";

    /// <summary>The level the map's Endless button waits for.</summary>
    public const int OpensAfterLevel = 5;

    public static bool IsOpen(IPreferenceStore prefs) => prefs.GetInt(PreferenceKeys.LevelComplete(OpensAfterLevel)) >= 1;

    /// <summary>The battle's frame: the towers and income of a mid-campaign level, and no waves of its own.</summary>
    public static readonly LevelData Level = new("endless", LevelIndex, "Endless run", 5000, LevelBounds.MaxTowerHealth, 1, 1.0f, "dusk",
        Enumerable.Range(0, LevelBounds.WaveCount).Select(_ => new WaveData(0, Array.Empty<string>())).ToArray());

    public static BattleHandles Build(Scene scene, GameContent content)
    {
        var parts = BattleScene.Build(scene, Level, content.Catalogue);
        var waves = parts.Waves.Entity.AddComponent(new EndlessWaves { Enemies = content.Catalogue.Enemies, Keep = parts.EnemyTower });
        if (parts.Hud.FindChild("Waves") is { } counter) counter.SetActive(false);
        // The comet wins a battle outright; a run ends only with the player's tower.
        ModeScenes.TakeAway(scene, parts, "finisher");
        var panel = Node(parts.Hud, "EndlessWaves", new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(420, 44));
        Picture(panel, null, new ColorRgba(0, 0, 0, 0.35f));
        var label = Text(panel, "Count", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 30), 24, Cream).GetComponent<TextLabel>()!;
        // The run's score also goes on the result panels, in place of their usual line.
        var lines = new[] { "WinPanel", "LosePanel" }.Select(n => parts.Results.FindChild(n)?.FindChild("Panel")?.FindChild("Line")?.GetComponent<TextLabel>())
            .OfType<TextLabel>().ToList();
        parts.Results.AddComponent(new EndlessScore { Waves = waves, Label = label, ResultLines = lines });
        return parts;
    }

    /// <summary>The best run as the records keep it; none without records.</summary>
    public static (int Waves, double Seconds)? Best(World world) =>
        world.Services.Get<BattleRecords>() is { } records ? BestOf(records, world.Prefs, world.Log) : null;

    /// <summary>The records' best run, once the best that older saves kept in the stored keys has been brought over.</summary>
    public static (int Waves, double Seconds)? BestOf(BattleRecords records, IPreferenceStore prefs, DebugLog log)
    {
        if (!records.EndlessKnown) records.SettleEndless(EarlierBest(prefs, log));
        return records.EndlessBest;
    }

    /// <summary>Offers a finished run to the records; true (and stored) when it is the best so far.</summary>
    public static bool Offer(World world, int waves, double seconds)
    {
        if (world.Services.Get<BattleRecords>() is not { } records) return false;
        BestOf(records, world.Prefs, world.Log);
        return records.OfferEndless(waves, seconds);
    }

    /// <summary>The best run as older saves kept it (<see cref="BestWavesKey"/>, <see cref="BestSecondsKey"/>); none, with a log line, when it does not read as a run.</summary>
    public static (int Waves, double Seconds)? EarlierBest(IPreferenceStore prefs, DebugLog log)
    {
        if (!prefs.HasKey(BestWavesKey)) return null;
        int waves = prefs.GetInt(BestWavesKey, -1);
        float seconds = prefs.GetFloat(BestSecondsKey, -1);
        if (waves >= 0 && seconds >= 0) return (waves, seconds);
        log.Write($"Records: the endless best in the stored keys ({BestWavesKey} {waves.ToString(CultureInfo.InvariantCulture)}, {BestSecondsKey} {seconds.ToString(CultureInfo.InvariantCulture)}) is not waves and a time; the endless record starts afresh.");
        return null;
    }

    public static string ScoreText(int waves, double seconds) =>
        $"{waves.ToString(CultureInfo.InvariantCulture)} {(waves == 1 ? "wave" : "waves")} held · {BattleRecords.TimeText(seconds)}";
}

/// <summary>Keeps the run's counter on screen and, when the run ends, its score in the records.</summary>
public sealed class EndlessScore : Component
{
    public EndlessWaves Waves = null!;
    public TextLabel Label = null!;
    public List<TextLabel> ResultLines = new();

    private double _startedAt;
    private bool _done;

    public double Seconds { get; private set; }
    public bool NewBest { get; private set; }

    protected override void OnActivated()
    {
        _startedAt = World.Time;
        EventList.LoseEvent.Add(this, Finished);
        EventList.WinEvent.Add(this, Finished);
    }

    protected override void OnFrameStep()
    {
        if (_done) return;
        Seconds = World.Time - _startedAt;
        Label.Text = Waves.Wave == 0
            ? "The first wave is coming"
            : $"Wave {Waves.Wave.ToString(CultureInfo.InvariantCulture)} · {Waves.WavesHeld.ToString(CultureInfo.InvariantCulture)} held · {BattleRecords.TimeText(Seconds)}";
    }

    private void Finished()
    {
        if (_done) return;
        _done = true;
        Seconds = World.Time - _startedAt;
        NewBest = EndlessRun.Offer(World, Waves.WavesHeld, Seconds);
        Label.Text = EndlessRun.ScoreText(Waves.WavesHeld, Seconds) + (NewBest ? " · a new best!" : "");
        foreach (var line in ResultLines) line.Text = Label.Text;
    }
}
