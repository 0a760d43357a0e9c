using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Content.Data;
using Lanekeep.Game.Features.Hud;
using static Lanekeep.Game.Scenes.UiBuild;

namespace Lanekeep.Game.Scenes;

/// <summary>
/// What a battle shows beyond its cards and towers: the speed button, the wave counter and its
/// timeline, each tower's health as a number, the side colours of the tower bars, a card's
/// "need N" badge and its locked ring, and (where the battle takes keys) the key hints and keys.
/// Everything is added beside the battle's own widgets; no child that a component counts moves.
/// </summary>
public static class BattleHud
{
    public static readonly ColorRgba Shortfall = new(0.55f, 0.08f, 0.06f, 0.92f);
    public static readonly ColorRgba ReportHighlight = new(0.48f, 0.24f, 0.02f);

    /// <summary>The tower cards in the order of their keys (5, 6, 7, 8, 9).</summary>
    public static readonly string[] TowerCardOrder = { "strike", "heal", "bomb", "finisher", "ward" };

    public static void Build(Scene scene, BattleHandles parts, LevelData level, bool tutorial, bool keys, Features.Replays.ReplayRecorder? recorder)
    {
        var hud = parts.Hud;
        var speed = BuildSpeedButton(hud);
        BuildWaveCounter(hud, level, tutorial);
        TowerNumber(parts.PlayerTower, enemy: false);
        TowerNumber(parts.EnemyTower, enemy: true);

        var coinPanel = hud.Children.First(c => c.Name == "CoinPanel");
        foreach (var card in AllCards(parts)) AddShortfall(card.Entity, coinPanel);
        foreach (var name in TowerCardOrder)
            if (parts.TowerCards.TryGetValue(name, out var gated) && gated.GetComponent<EnablrOnLevelUp>() is not null)
                gated.Entity.AddComponent(new LockedCardRing { Ring = gated.Entity.GetChild(3).GetChild(0) });

        BuildCardHint(hud, parts);

        scene.Add(new Entity("BattleReport")).AddComponent(new BattleReport
        {
            PlayerSpawner = parts.PlayerSpawner,
            EnemySide = parts.Waves.Entity,
            EnemyTowerBody = parts.Waves.Entity.GetChild(0),
            Level = level.LevelIndex,
        });
        ReportPanel(parts.Results.GetChild(0));
        ReportPanel(parts.Results.GetChild(1));
        ScaleWidgets(parts);

        if (recorder is not null)
        {
            foreach (var card in AllCards(parts)) recorder.Controls.Add(card.Entity.Name);
            recorder.Controls.Add(speed.Name);
            recorder.Controls.Add("PauseButton");
            recorder.Controls.Add("Resume");
        }
        if (!keys) return;
        var keyed = new BattleKeys
        {
            PauseButton = hud.Children.First(c => c.Name == "PauseButton"),
            PausePanel = parts.Results.GetChild(2),
        };
        keyed.ResumeButton = Find(keyed.PausePanel, "Resume");
        keyed.ResultPanels.Add(parts.Results.GetChild(0));
        keyed.ResultPanels.Add(parts.Results.GetChild(1));
        for (int k = 0; k < parts.UnitCards.Count && k < 4; k++) keyed.Controls[BattleKeyAction.UnitCard1 + k] = parts.UnitCards[k].Entity;
        for (int t = 0; t < TowerCardOrder.Length; t++)
            if (parts.TowerCards.TryGetValue(TowerCardOrder[t], out var card)) keyed.Controls[BattleKeyAction.TowerCard1 + t] = card.Entity;
        if (parts.TowerCards.TryGetValue("levelup", out var levelUp)) keyed.Controls[BattleKeyAction.LevelUp] = levelUp.Entity;
        keyed.Controls[BattleKeyAction.Speed] = speed;
        scene.Add(new Entity("BattleKeys")).AddComponent(keyed);

        // The key caps take the place of the unit cards' plain slot numbers.
        foreach (var unitCard in parts.UnitCards) Find(unitCard.Entity, "SlotNumber")?.SetActive(false);
        var hints = Fill(parts.UnitCards[0].Entity.Parent!, "KeyHints");
        foreach (var (action, control) in keyed.Controls)
        {
            if (action == BattleKeyAction.Speed) continue;
            bool unit = action <= BattleKeyAction.UnitCard4;
            var size = unit ? Cards.UnitCardSize : Cards.TowerCardSize;
            // Unit cards show the class icon top left, tower cards their no-target mark top right.
            var corner = new Vector2(unit ? size.X / 2 - 15 : -size.X / 2 + 10, size.Y / 2 - 12);
            KeyCap(hints, action.ToString(), action, new Vector2(control.LocalPosition.X, control.LocalPosition.Y) + corner);
        }
        // Left of the button, clear of the enemy tower's bar below it.
        KeyCap(speed, "Key", BattleKeyAction.Speed, new Vector2(-60, 8), width: 40);
        PausePanelKeys(keyed.PausePanel);
    }

    /// <summary>The player's UI scale, applied when the battle opens: the HUD from its corners and edges, the panels from the centre.</summary>
    private static void ScaleWidgets(BattleHandles parts)
    {
        var scaled = parts.Hud.AddComponent(new ScaledWidgets());
        var row = parts.UnitCards[0].Entity.Parent!;
        foreach (var widget in parts.Hud.Children)
            scaled.OnScreen.Add((widget, MaxFactor(widget, row)));
        for (int i = 0; i < parts.Results.ChildCount; i++)
            foreach (var widget in parts.Results.GetChild(i).Children) scaled.OnScreen.Add((widget, float.MaxValue));
        foreach (var tower in new[] { parts.PlayerTower, parts.EnemyTower })
        {
            var view = tower.CanvasHPBar!.Parent!;
            scaled.InTheWorld.Add(tower.CanvasHPBar);
            scaled.InTheWorld.AddRange(view.Children.Where(c => c.Name == "HealthNumber"));
        }
    }

    /// <summary>
    /// The card row grows as far as the screen's width allows; the speed and pause buttons, large
    /// already, do not grow over the enemy tower's bar beneath them.
    /// </summary>
    private static float MaxFactor(Entity widget, Entity row) =>
        widget == row ? Engine.Ui.Canvas.ReferenceWidth / CardRowWidth
        : widget.Name is "SpeedButton" or "PauseButton" ? 1f
        : widget.Name == "LevelTitle" ? 1.25f // past that it runs into the coin counter
        : float.MaxValue;

    /// <summary>The cards' span from the first unit card's left edge to the level-up card's right edge, with a margin.</summary>
    private const float CardRowWidth = 1250;

    /// <summary>The report stands to the right of the result panel, on the same dimmer.</summary>
    private static void ReportPanel(Entity resultHolder)
    {
        var node = Node(resultHolder, "Report", new Vector2(0.5f, 0.5f), new Vector2(462, 0), new Vector2(330, 450));
        Picture(node, "Ui/panel", blocks: true, fill: ImageFill.Sliced);
        var panel = node.AddComponent(new BattleReportPanel { UnitName = UnitTitle });
        float y = -40;
        TextLabel Line(string name, float size, ColorRgba color, float gap)
        {
            var e = Text(node, name, "", new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(276, size + 8), size, color, TextAlign.Left);
            y -= gap;
            var label = e.GetComponent<TextLabel>()!;
            label.Shadow = false;
            return label;
        }
        Text(node, "Title", "Battle report", new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(290, 36), 28, Gold);
        y -= 42;
        panel.Time = Line("Time", 22, Ink, 28);
        panel.Best = Line("Best", 20, ReportHighlight, 34);
        for (int i = 0; i < BattleReportPanel.UnitLines; i++) panel.Units.Add(Line($"Units{i}", 19, Ink, 25));
        y -= 8;
        panel.Coins = Line("Coins", 19, Ink, 26);
        panel.Tower = Line("Tower", 19, Ink, 26);
        panel.BestUnit = Line("BestUnit", 19, ReportHighlight, 26);
        var save = Button(node, "SaveReplay", "Save replay", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(210, 56), 24);
        save.Bind(panel, p => p.SaveReplay());
        panel.SaveButton = save.Entity;
        // The outcome of a save takes the button's place, inside the frame.
        panel.Saved = Text(node, "Saved", "", new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(280, 50), 17, Ink).GetComponent<TextLabel>();
        panel.Saved!.Shadow = false;
    }

    private static string UnitTitle(int unit) =>
        unit >= 1 && unit <= Content.Units.UnitDesigns.Player.Count ? Content.Units.UnitDesigns.Player[unit - 1].Title : "Unit " + unit;

    private static IEnumerable<UIPlayerParams> AllCards(BattleHandles parts) => parts.UnitCards.Concat(parts.TowerCards.Values);

    private static Entity BuildSpeedButton(Entity hud)
    {
        var button = Button(hud, "SpeedButton", "", new Vector2(1, 1), new Vector2(-128, -44), new Vector2(68, 68));
        var caption = Text(button.Entity, "Caption", SpeedControl.CaptionOf(1), new Vector2(0.5f, 0.5f), new Vector2(0, 1), new Vector2(64, 50), 30, Ink);
        caption.GetComponent<TextLabel>()!.Shadow = false;
        var control = button.Entity.AddComponent(new SpeedControl { Caption = caption.GetComponent<TextLabel>() });
        button.Bind(control, c => c.Next());
        return button.Entity;
    }

    /// <summary>The line above the card row that tells what the card under the pointer does and costs.</summary>
    private static void BuildCardHint(Entity hud, BattleHandles parts)
    {
        var holder = Node(hud, "CardHint", new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(960, 36));
        Picture(holder, null, new ColorRgba(0.1f, 0.07f, 0.05f, 0.88f));
        var label = Text(holder, "Line", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 32), 20, Cream);
        var hint = hud.AddComponent(new CardHint { Holder = holder, Label = label.GetComponent<TextLabel>() });
        for (int k = 0; k < parts.UnitCards.Count; k++) hint.Cards.Add((parts.UnitCards[k].Entity, "unit"));
        foreach (var name in TowerCardOrder.Append("levelup"))
            if (parts.TowerCards.TryGetValue(name, out var card)) hint.Cards.Add((card.Entity, name));
        holder.SetActive(false);
    }

    private static void BuildWaveCounter(Entity hud, LevelData level, bool tutorial)
    {
        var schedule = WaveSchedule.Of(level, tutorial);
        var panel = Node(hud, "Waves", new Vector2(0.5f, 1), new Vector2(0, -86), new Vector2(420, 54));
        Picture(panel, null, new ColorRgba(0.1f, 0.07f, 0.05f, 0.7f));
        var label = Text(panel, "Count", WaveCounter.TextAt(schedule, 0), new Vector2(0.5f, 1), new Vector2(0, -15), new Vector2(400, 28), 22, Cream);
        var bar = Node(panel, "Timeline", new Vector2(0.5f, 0), new Vector2(0, 13), new Vector2(380, 9));
        var slider = bar.AddComponent(new Slider { Value = 0, FillColor = new ColorRgba(0.95f, 0.45f, 0.3f), BackColor = new ColorRgba(1f, 1f, 1f, 0.25f) });
        var counter = panel.AddComponent(new WaveCounter { Schedule = schedule, Label = label.GetComponent<TextLabel>(), Timeline = slider });
        for (int w = 0; w < schedule.WaveCount; w++)
        {
            float at = schedule.End > 0 ? (float)(schedule.Starts[w] / schedule.End) : 0f;
            var mark = Node(bar, $"Wave{w + 1}", new Vector2(at, 0.5f), Vector2.Zero, new Vector2(5, 17));
            counter.Marks.Add(Picture(mark, null, WaveCounter.MarkAhead));
        }
    }

    /// <summary>The number sits just under the bar, centred on it (room for big healths at any UI size).</summary>
    private static void TowerNumber(UIHPBarTower tower, bool enemy)
    {
        var view = tower.CanvasHPBar!.Parent!;
        var bar = tower.CanvasHPBar;
        // A calm screen shows the tower still while its hit shake runs.
        view.GetChild(1).AddComponent(new DrawnAtRest());
        bar.AddComponent(new SideColour { Enemy = enemy });
        var number = view.AddChild(new Entity("HealthNumber") { LocalPosition = bar.LocalPosition + new Vector3(0, -0.38f, 0) });
        number.AddComponent(new Canvas { Mode = CanvasMode.World, SortingOrder = 2 });
        number.AddComponent(new UiRect { Size = new Vector2(240, 30) });
        number.AddComponent(new TextLabel { Text = TowerHealthNumber.Text(tower.HP, tower.HP), FontSize = 22, Color = Cream });
        number.AddComponent(new TowerHealthNumber { Tower = tower });
    }

    private static void AddShortfall(Entity card, Entity coinPanel)
    {
        var cover = card.GetChild(3);
        var badge = Node(cover, "Shortfall", new Vector2(0.5f, 0), new Vector2(0, 46), new Vector2(92, 24));
        Picture(badge, null, Shortfall);
        var amount = Text(badge, "Amount", "need 0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92, 24), 18, Cream);
        badge.SetActive(false);
        card.AddComponent(new CardShortfall { Badge = badge, Amount = amount.GetComponent<TextLabel>(), CoinCounter = coinPanel });
    }

    /// <summary>A key cap whose letter is filled in from the player's bindings when the battle opens; null action for a fixed key.</summary>
    private static void KeyCap(Entity parent, string name, BattleKeyAction? action, Vector2 pos, float width = 26, string fixedKey = "")
    {
        var cap = Node(parent, name, new Vector2(0.5f, 0.5f), pos, new Vector2(width, 26));
        Picture(cap, "Ui/key_cap", fill: ImageFill.Sliced);
        var text = Text(cap, "Key", fixedKey, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(60, 24), 17, Cream);
        var label = text.GetComponent<TextLabel>()!;
        label.Shadow = false;
        if (action is { } a) cap.AddComponent(new KeyHint { Action = a, Label = label });
        else cap.AddComponent(new KeyHint { Action = BattleKeyAction.Pause, Label = label, Format = fixedKey });
    }

    /// <summary>The pause panel names its keys: the pause key resumes, Q goes to the level map.</summary>
    private static void PausePanelKeys(Entity pausePanel)
    {
        var panel = Find(pausePanel, "Panel")!;
        var line = Text(panel, "Keys", "", new Vector2(0.5f, 0.5f), new Vector2(0, -36), new Vector2(500, 30), 22, Gold);
        line.AddComponent(new KeyHint { Action = BattleKeyAction.Pause, Label = line.GetComponent<TextLabel>(), Format = "{0} resume  ·  Q level map", PadFormat = "{0} or B resume  ·  A presses the lit button", IsHelpText = true });
        if (Find(panel, "Resume") is { } resume) KeyCap(resume, "Key", BattleKeyAction.Pause, new Vector2(-88, 30), width: 40);
        if (Find(panel, "Map") is { } map) KeyCap(map, "Key", null, new Vector2(88, 30), fixedKey: "Q");
    }

    private static Entity? Find(Entity? root, string name)
    {
        if (root is null) return null;
        foreach (var e in root.SelfAndDescendants()) if (e.Name == name) return e;
        return null;
    }
}
