/*
 * Builds a static showcase scene: one screen canvas carries the panels, labels and UI kit, while
 * rigs, towers and lane walkers are world entities added to the scene beside it. Build runs the
 * section methods in turn, each laying out its own region in reference pixels. World entities get
 * their positions through WorldAt, so they line up with captions placed at the same pixel
 * coordinates on the canvas. Place, PlaceCentred, Label and Panel are the shared layout helpers,
 * and UiKit uses some of them too.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Rigs;
using Lanekeep.Engine;
using Image = Lanekeep.Engine.Image;

namespace Lanekeep.Desktop.Gallery;

/// <summary>
/// A scene that shows the art in use: every unit rig going through every animator state, the
/// towers at each level, a short stretch of lane with overlays, and the UI kit with its labels.
/// Laid out in reference pixels (1280×720, origin bottom-left).
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Hands over Build as a delegate, so no entity is created until the definition's builder is
    /// invoked with a scene.
    /// </summary>
    public static SceneDefinition Definition() => new(Name, Build);

    /// <summary>
    /// Indexed by position in Enum.GetValues&lt;WeaponKind&gt;(), which sorts by numeric value. A
    /// new or renumbered weapon kind needs a matching change here and in the columns of
    /// FirstStates, or captions shift or the index runs out of range.
    /// </summary>
    private static readonly string[] WeaponNames = ["sword & shield", "two-handed", "bow", "gun", "staff"];

    // Which state each race's row starts on, so that one moment shows every state somewhere.
    private static readonly string[][] FirstStates =
    [
        [RigPoser.AttackShield, RigPoser.Attack2Hand, RigPoser.AttackBow, RigPoser.AttackGun, RigPoser.Attack1Hand],
        [RigPoser.Walk, RigPoser.Walk, RigPoser.Walk, RigPoser.Walk, RigPoser.Walk],
        [RigPoser.Idle, RigPoser.Block, RigPoser.Victory, RigPoser.Idle, RigPoser.Block],
        [RigPoser.Attack1Hand, RigPoser.Victory, RigPoser.Die, RigPoser.AttackGun, RigPoser.Die],
    ];

    public static readonly ColorRgba Ink = new(0.12f, 0.1f, 0.09f);
    public static readonly ColorRgba Paper = new(0.98f, 0.96f, 0.9f);

    /// <summary>
    /// The canvas comes first because the later steps hang their children on it. Backdrop precedes
    /// the labels so that its panels come before them among the canvas's children.
    /// </summary>
    public static void Build(Scene scene)
    {
        var canvas = new Entity("Gallery canvas");
        canvas.AddComponent(new Canvas { Mode = CanvasMode.Screen });
        scene.Add(canvas);

        Backdrop(scene, canvas);
        Title(canvas);
        Rigs(scene, canvas);
        Towers(scene, canvas);
        Lane(scene, canvas);
        UiKit.Build(canvas);
    }

    private static void Backdrop(Scene scene, Entity canvas)
    {
        // Soft panels behind each group keep the labels readable on the sky colour.
        Panel(canvas, "Rigs panel", 8, 232, 694, 448);
        Panel(canvas, "Towers panel", 8, 8, 694, 216);
    }

    private static void Title(Entity canvas)
    {
        Label(canvas, "Lanekeep — gallery", 16, 684, 700, 32, 26, Paper, TextAlign.Left);
    }

    private static void Rigs(Scene scene, Entity canvas)
    {
        const float cellW = 138, cellH = 110, left = 14, top = 676;
        var races = RigLibrary.Races;
        var weapons = Enum.GetValues<WeaponKind>();
        for (int r = 0; r < races.Count; r++)
        {
            for (int w = 0; w < weapons.Length; w++)
            {
                // Row 0 is at the top, since y grows upwards and each row subtracts another cell
                // height. The 22 lifts the feet off the cell's bottom edge to leave room for two
                // caption lines. Row 0, column 0 gives cx = 14 + 69 = 83 and baseY = 676 - 110 +
                // 22 = 588; row 3, column 4 gives 635 and 258.
                float cx = left + w * cellW + cellW / 2, baseY = top - (r + 1) * cellH + 22;
                string rig = $"{races[r]}.{weapons[w]}";
                var unit = new Entity(rig) { LocalPosition = WorldAt(cx, baseY) };
                unit.AddComponent(new RigRenderer { Rig = rig, Scale = 0.62f, Order = 10 });
                unit.AddComponent(new Animator());
                // Starts empty because its TextLabel is handed to the StateCycler below; the fixed
                // race and weapon label sits on the line beneath.
                var caption = Label(canvas, "", cx - cellW / 2, baseY - 20, cellW, 14, 12, new ColorRgba(1f, 0.9f, 0.55f));
                var states = RigPoser.States.ToList();
                int first = states.IndexOf(FirstStates[r][w]);
                // Rotates the list so the cycle begins at the chosen state and still contains the
                // rest: with first = 2, states a, b, c, d become c, d, a, b. A state that is not
                // found gives -1, which leaves the order unchanged.
                var order = states.Skip(first).Concat(states.Take(first)).ToArray();
                unit.AddComponent(new StateCycler { States = order, Caption = caption.GetComponent<TextLabel>() });
                scene.Add(unit);
                Label(canvas, $"{races[r]} · {WeaponNames[w]}", cx - cellW / 2, baseY - 8 - 26, cellW, 14, 12, Paper);
            }
        }
    }

    private static void Towers(Scene scene, Entity canvas)
    {
        const float slot = 112, left = 16, baseY = 34;
        string[] sides = ["player", "enemy"];
        // Counts across both sides rather than restarting, so the enemy towers continue the row:
        // enemy level 1 has i = 3 and cx = 16 + 336 + 56 = 408.
        int i = 0;
        foreach (var side in sides)
        {
            for (int level = 1; level <= 3; level++, i++)
            {
                float cx = left + i * slot + slot / 2;
                var tower = new Entity($"Tower {side} {level}") { LocalPosition = WorldAt(cx, baseY) };
                tower.AddComponent(new SpriteRenderer
                {
                    Sprite = new Sprite($"Towers/{side}_{level}", new Vector2(0, 2.6f), new Vector2(0.5f, 0f)),
                    Order = 5,
                });
                scene.Add(tower);
                Label(canvas, $"{side} · level {level}", cx - slot / 2, 14, slot, 16, 13, Paper);
            }
        }
    }

    /// <summary>A stretch of lane: player units walking right, enemies (mirrored, in their colours) walking left, with health bars and damage numbers.</summary>
    private static void Lane(Scene scene, Entity canvas)
    {
        (string rig, float from, float to, bool enemy)[] walkers =
        [
            ("Human.SwordShield", 0.6f, 4.6f, false),
            ("Elf.Bow", 0.2f, 3.8f, false),
            ("Orc.TwoHanded", 9.2f, 5.6f, true),
            ("Dwarf.Gun", 9.6f, 6.4f, true),
        ];
        // The from and to values are world x, not reference pixels: 0.6 lies at 640 + 0.6 · 64 =
        // 678.4 pixels. Enemies have from greater than to, which makes them head left.
        foreach (var (rig, from, to, enemy) in walkers)
        {
            // Only the height is converted from pixels: 250 becomes (250 - 273.6) / 64, about
            // -0.37 world units. The different z for enemies affects depth, not where they stand.
            var unit = new Entity($"Lane {rig}") { LocalPosition = new Vector3(from, WorldView.ToWorld(new Vector2(0, 250)).Y, enemy ? 0.1f : 0f) };
            unit.AddComponent(new RigRenderer { Rig = rig, EnemyColors = enemy, Scale = 0.75f, Order = 10 });
            var animator = unit.AddComponent(new Animator());
            animator.Play(RigPoser.Walk);
            unit.AddComponent(new LaneWalker { FromX = from, ToX = to, Seconds = 3.2f });

            // A child of the unit, so the bar and number travel with it, 1.35 units above its
            // origin. At 0.01 units per pixel the 80-pixel bar spans 0.8 world units.
            var overlay = new Entity("Overlay") { LocalPosition = new Vector3(0, 1.35f, 0) };
            overlay.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, DrawnByWorldCamera = true });
            var bar = new Entity("Health");
            bar.AddComponent(new UiRect { Size = new Vector2(80, 10) });
            bar.AddComponent(new Slider { FillColor = enemy ? new ColorRgba(0.9f, 0.25f, 0.2f) : new ColorRgba(0.3f, 0.85f, 0.35f) });
            bar.AddComponent(new HealthSwing());
            overlay.AddChild(bar);
            var hit = new Entity("Damage") { LocalPosition = new Vector3(0.25f, 0.2f, 0) };
            hit.AddComponent(new UiRect { Size = new Vector2(60, 30) });
            hit.AddComponent(new TextLabel { Text = enemy ? "-12" : "-7", FontSize = 30, Color = new ColorRgba(1f, 0.85f, 0.3f) });
            hit.AddComponent(new FloatingNumber());
            overlay.AddChild(hit);
            unit.AddChild(overlay);
            scene.Add(unit);
        }
        Label(canvas, "lane: overlays, mirroring, enemy colours", 720 - 8, 200, 560, 16, 13, Paper, TextAlign.Left);
    }

    // ---- helpers, in reference pixels ----

    public static Vector3 WorldAt(float refX, float refY)
    {
        // Inverse of the camera's world-to-reference mapping: (72, 34), the first tower's foot,
        // becomes (-8.875, -3.74375).
        var w = WorldView.ToWorld(new Vector2(refX, refY));
        return new Vector3(w.X, w.Y, 0);
    }

    /// <summary>A child whose rectangle starts at (x, y) of its parent's, bottom-left.</summary>
    public static Entity Place(Entity parent, string name, float x, float y, float w, float h)
    {
        // With anchors and pivot all at zero, the local position is the offset between the two
        // bottom-left corners. Callers add their visual components to the returned entity, which
        // is already attached to its parent.
        var e = new Entity(name) { LocalPosition = new Vector3(x, y, 0) };
        e.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(w, h) });
        parent.AddChild(e);
        return e;
    }

    /// <summary>A child centred on (cx, cy) of its parent's rectangle.</summary>
    public static Entity PlaceCentred(Entity parent, string name, float cx, float cy, float w, float h)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(cx, cy, 0) };
        e.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(w, h) });
        parent.AddChild(e);
        return e;
    }

    public static Entity Label(Entity parent, string text, float x, float y, float w, float h, float size, ColorRgba color, TextAlign align = TextAlign.Center)
    {
        // The entity name is taken from the initial text and does not follow later changes to the
        // TextLabel.
        var e = Place(parent, "Label " + text, x, y, w, h);
        e.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color, Align = align });
        return e;
    }

    public static Entity Panel(Entity parent, string name, float x, float y, float w, float h)
    {
        var e = Place(parent, name, x, y, w, h);
        e.AddComponent(new Image { Color = new ColorRgba(0.08f, 0.1f, 0.16f, 0.55f), BlocksPointer = false });
        return e;
    }
}
