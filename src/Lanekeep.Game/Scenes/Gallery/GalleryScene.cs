/*
 * Lays out a showcase in which world objects and screen captions share one set of reference-pixel
 * positions: WorldAt turns such a position into a world point, while Place, Label and the other
 * helpers use it directly on the canvas. Definition pairs the scene's name with Build, which runs
 * the sections in turn and gives them one screen canvas. Rigs, Towers and Lane put their figures
 * into the scene and their captions on that canvas. Movement is left to components on the
 * entities, such as StateCycler and LaneWalker, which run frame by frame afterwards. UiKit draws
 * its part with the same helpers and colours.
 */
using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Rigs;
using Image = Lanekeep.Engine.Ui.Image;

namespace Lanekeep.Game.Scenes.Gallery;

/// <summary>
/// A scene that shows the art in use: every unit rig going through every animator state, the
/// towers at each level, a short stretch of lane with overlays, and the UI kit with its labels.
/// Laid out in reference pixels (1280×720, origin bottom-left).
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static SceneDefinition Definition() => new(Name, Build);

    // Which state each race's row starts on, so that one moment shows every state somewhere.
    private static readonly string[][] FirstStates =
    [
        [AnimationStates.AttackShield, AnimationStates.Attack2Hand, AnimationStates.AttackBow, AnimationStates.AttackGun, AnimationStates.Attack1Hand],
        [AnimationStates.Walk, AnimationStates.Walk, AnimationStates.Walk, AnimationStates.Walk, AnimationStates.Walk],
        [AnimationStates.Idle, AnimationStates.Block, AnimationStates.Victory, AnimationStates.Idle, AnimationStates.Block],
        [AnimationStates.Attack1Hand, AnimationStates.Victory, AnimationStates.Die, AnimationStates.AttackGun, AnimationStates.Die],
    ];

    /// <summary>
    /// Ink is for text on the pale panel, where UiKit also turns the shadow off; Paper is for text
    /// over the scene, the plates and the buttons.
    /// </summary>
    public static readonly ColorRgba Ink = new(0.12f, 0.1f, 0.09f);
    public static readonly ColorRgba Paper = new(0.98f, 0.96f, 0.9f);
    public static readonly ColorRgba StateGold = new(1f, 0.84f, 0.4f);

    /// <summary>
    /// The canvas has to exist before the sections that hang captions on it, and Sound has to run
    /// before the UI kit, whose buttons play their click through the source it returns.
    /// </summary>
    public static void Build(Scene scene)
    {
        Backdrop(scene);
        var canvas = new Entity("Gallery canvas");
        canvas.AddComponent(new Canvas { Mode = CanvasMode.Screen });
        scene.Add(canvas);

        Title(canvas);
        var sound = Sound(scene);
        Rigs(scene, canvas);
        Towers(scene, canvas);
        Lane(scene, canvas);
        UiKit.Build(canvas, sound);
    }

    /// <summary>The battle music under the gallery; the kit's live button clicks over it.</summary>
    private static AudioSource Sound(Scene scene)
    {
        var e = new Entity("Sound");
        // The looping music and the one-shot clicks share this source, which is why it is returned
        // to Build.
        var source = e.AddComponent(new AudioSource { Clip = new AudioClip("music"), Loop = true, PlayOnActivation = true, Volume = 0.5f });
        scene.Add(e);
        return source;
    }

    /// <summary>The battlefield's layers, back to front, filling the view.</summary>
    private static void Backdrop(Scene scene)
    {
        string[] layers = ["Background/sky", "Background/hills_far", "Background/hills_near", "Background/ground"];
        // The qualified name is needed because plain Backdrop means this class's own method here.
        var centre = new Vector3(0, Scenes.Backdrop.ViewCenterY, 0);
        // The array runs from the farthest layer to the nearest, so the orders go from -100 for
        // the sky to -97 for the ground, all below the towers at 5 and the units at 10.
        for (int i = 0; i < layers.Length; i++)
        {
            var layer = new Entity(layers[i]) { LocalPosition = centre };
            layer.AddComponent(new SpriteRenderer { Sprite = new Sprite(layers[i]), Order = -100 + i });
            scene.Add(layer);
        }
    }

    /// <summary>
    /// The strip sits above y 676, where the grid of rigs begins.
    /// </summary>
    private static void Title(Entity canvas)
    {
        var logo = Place(canvas, "Logo", 10, 678, 118, 40);
        logo.AddComponent(new Image { Sprite = new Sprite("Ui/logo"), PreserveAspect = true, BlocksPointer = false });
        Label(canvas, "gallery · every rig in every state, the towers, a stretch of lane and the UI kit", 136, 686, 900, 24, 17, Paper, TextAlign.Left);
    }

    private static void Rigs(Scene scene, Entity canvas)
    {
        // The units stand on the battlefield itself; each gets a name plate with its rig and its current state.
        const float cellW = 139, cellH = 106, left = 8, top = 676;
        // Races give the rows and weapons the columns. FirstStates is indexed by the same pair, so
        // it needs a row for each race and an entry for each weapon; a new race or weapon without
        // one ends in an index out of range.
        var races = RigLibrary.Races;
        var weapons = Enum.GetValues<Weapon>();
        for (int r = 0; r < races.Count; r++)
        {
            for (int w = 0; w < weapons.Length; w++)
            {
                // cx is the middle of the cell and baseY the height of the unit's feet, 36 above
                // the cell's bottom, which leaves room for the plate. The first cell gives cx 77.5
                // and baseY 606, and its plate spans y 573 to 604. Five columns end at x 703, just
                // short of the UI kit's panel at 712.
                float cx = left + w * cellW + cellW / 2, baseY = top - (r + 1) * cellH + 36;
                var rig = RigLibrary.Get(races[r], weapons[w]);
                var unit = new Entity(rig.Name) { LocalPosition = WorldAt(cx, baseY) };
                unit.AddComponent(new RigRenderer { Rig = rig, Scale = 0.62f, Order = 10 });
                // StateCycler looks for the Animator on its own entity and skips playing when
                // there is none, so the two belong together.
                unit.AddComponent(new Animator());

                var plate = Place(canvas, "Plate " + rig.Name, cx - 64, baseY - 33, 128, 31);
                plate.AddComponent(new Image { Sprite = new Sprite("Ui/card_cover") { SliceBorder = 8 }, Fill = ImageFill.Sliced, Color = new ColorRgba(1, 1, 1, 0.78f), BlocksPointer = false });
                Label(plate, rig.Name, 0, 16, 128, 13, 12, Paper);
                // Starts empty, since StateCycler writes the state's name here each time it moves
                // on.
                var caption = Label(plate, "", 0, 2, 128, 13, 12, StateGold);

                var states = AnimationStates.All.ToList();
                int first = states.IndexOf(FirstStates[r][w]);
                // Rotates the full list so that it begins at the chosen state and still holds each
                // state once: a, b, c, d with first 2 becomes c, d, a, b. A state missing from the
                // list gives -1, for which Skip drops nothing and Take yields nothing, so the list
                // keeps its own order.
                var order = states.Skip(first).Concat(states.Take(first)).ToArray();
                unit.AddComponent(new StateCycler { States = order, Caption = caption.GetComponent<TextLabel>() });
                scene.Add(unit);
            }
        }
    }

    private static void Towers(Scene scene, Entity canvas)
    {
        const float slot = 114, left = 14, baseY = 40;
        string[] sides = ["player", "enemy"];
        // Counts across both sides, so the enemy's towers carry on to the right of the player's:
        // enemy level 1 has i 3 and cx 413. The six slots end at x 698.
        int i = 0;
        foreach (var side in sides)
        {
            for (int level = 1; level <= 3; level++, i++)
            {
                float cx = left + i * slot + slot / 2;
                var tower = new Entity($"Tower {side} {level}") { LocalPosition = WorldAt(cx, baseY) };
                tower.AddComponent(new SpriteRenderer
                {
                    Sprite = new Sprite($"Towers/{side}_{level}", new Vector2(0, 2.75f), new Vector2(0.5f, 0f)),
                    Order = 5,
                });
                scene.Add(tower);
                // The caption is as wide as the slot and starts at its left edge, which centres it
                // under the tower.
                Label(canvas, $"{side} · level {level}", cx - slot / 2, 14, slot, 18, 14, Paper);
            }
        }
    }

    /// <summary>A stretch of lane: player units walking right, enemies (mirrored, in their colours) walking left, with health bars and damage numbers.</summary>
    private static void Lane(Scene scene, Entity canvas)
    {
        // Only the height is taken from the pixel position; the walkers' from and to are already
        // world x values.
        float feet = WorldAt(0, 52).Y;
        (string rig, float from, float to, float seconds, bool enemy)[] walkers =
        [
            ("Human.SwordShield", 3.0f, 5.4f, 3.0f, false),
            ("Elf.Bow", 1.5f, 3.6f, 3.4f, false),
            ("Orc.TwoHanded", 7.6f, 6.2f, 2.6f, true),
            ("Dwarf.Gun", 9.4f, 8.3f, 2.2f, true),
        ];
        int n = 0;
        foreach (var (rig, from, to, seconds, enemy) in walkers)
        {
            // The unit starts at from because LaneWalker's first leg goes from wherever the unit
            // stands to ToX. The enemies' to is smaller than their from, so that leg turns them to
            // face left.
            var unit = new Entity($"Lane {rig}") { LocalPosition = new Vector3(from, feet, enemy ? 0.1f : 0f) };
            unit.AddComponent(new RigRenderer { Rig = RigLibrary.Get(rig), EnemyColors = enemy, Scale = 0.85f, Order = 10 });
            var animator = unit.AddComponent(new Animator());
            // There is no StateCycler on these units, so the walk is started here by hand.
            animator.Play(AnimationStates.Walk);
            unit.AddComponent(new LaneWalker { FromX = from, ToX = to, Seconds = seconds });

            var overlay = new Entity("Overlay") { LocalPosition = new Vector3(0, 1.55f, 0) };
            // At 0.01 world units a pixel, the 84-pixel health bar is 0.84 units wide.
            overlay.AddComponent(new Canvas { Mode = CanvasMode.World, WorldUnitsPerPixel = 0.01f, DrawnByWorldCamera = true });
            var bar = new Entity("Health");
            bar.AddComponent(new UiRect { Size = new Vector2(84, 12) });
            bar.AddComponent(new Slider
            {
                FillColor = enemy ? new ColorRgba(0.92f, 0.27f, 0.22f) : new ColorRgba(0.35f, 0.85f, 0.35f),
                BackSprite = new Sprite("Ui/healthbar_back"),
                FillSprite = new Sprite("Ui/healthbar_fill"),
                BackColor = ColorRgba.White,
            });
            // Moves the value of the Slider on the same entity; each bar has its own clock started
            // at zero, so the four swing in step.
            bar.AddComponent(new HealthSwing());
            overlay.AddChild(bar);
            var hit = new Entity("Damage") { LocalPosition = new Vector3(0.3f, 0.25f, 0) };
            hit.AddComponent(new UiRect { Size = new Vector2(60, 30) });
            hit.AddComponent(new TextLabel { Text = enemy ? "-12" : "-7", FontSize = 36, Color = new ColorRgba(1f, 0.92f, 0.55f) });
            hit.AddComponent(new Outline { Color = new ColorRgba(0.45f, 0.08f, 0.05f), Distance = 2.5f });
            // The phases come out as 0, 0.3, 0.6 and 0.9 seconds, a quarter of FloatingNumber's
            // default 1.2 second cycle apart, so the numbers do not rise together.
            hit.AddComponent(new FloatingNumber { Phase = 0.3f * n++ });
            overlay.AddChild(hit);
            // As a child of the unit, the overlay travels along the lane with it.
            unit.AddChild(overlay);
            scene.Add(unit);
        }
        Label(canvas, "lane · units with overlays; enemies mirrored, in their colours", 716, 14, 556, 18, 14, Paper);
    }

    // ---- helpers, in reference pixels ----

    /// <summary>The world point under a reference pixel: the view of the lane is <see cref="Scenes.Backdrop.ViewSize"/>, centred on <see cref="Scenes.Backdrop.ViewCenterY"/>.</summary>
    public static Vector3 WorldAt(float refX, float refY)
    {
        // Pixels per world unit, taken from the width and used for the height too, so the view
        // must have the same proportions as the reference size. Pixel (640, 360) maps to (0,
        // ViewCenterY); with a view 16 units wide, 80 pixels make one unit and pixel x 720 maps to
        // 1.
        float perUnit = Canvas.ReferenceWidth / Scenes.Backdrop.ViewSize.X;
        return new Vector3((refX - Canvas.ReferenceWidth / 2f) / perUnit, (refY - Canvas.ReferenceHeight / 2f) / perUnit + Scenes.Backdrop.ViewCenterY, 0);
    }

    /// <summary>A child whose rectangle starts at (x, y) of its parent's, bottom-left.</summary>
    public static Entity Place(Entity parent, string name, float x, float y, float w, float h)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(x, y, 0) };
        // Anchors and pivot all at zero make the local position the offset between the two
        // bottom-left corners.
        e.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(w, h) });
        parent.AddChild(e);
        return e;
    }

    /// <summary>A child centred on (cx, cy) of its parent's rectangle.</summary>
    public static Entity PlaceCentred(Entity parent, string name, float cx, float cy, float w, float h)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(cx, cy, 0) };
        // The anchors stay at the parent's bottom-left and only the pivot moves to the middle, so
        // cx and cy are still measured from that corner.
        e.AddComponent(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = new Vector2(0.5f, 0.5f), Size = new Vector2(w, h) });
        parent.AddChild(e);
        return e;
    }

    /// <summary>
    /// Returns the entity, not the TextLabel, so a caller that changes the text later has to fetch
    /// the component, as Rigs does for its caption.
    /// </summary>
    public static Entity Label(Entity parent, string text, float x, float y, float w, float h, float size, ColorRgba color,
        TextAlign align = TextAlign.Center, bool shadow = true)
    {
        var e = Place(parent, "Label " + text, x, y, w, h);
        e.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color, Align = align, Shadow = shadow });
        return e;
    }

    /// <summary>
    /// The picture keeps its proportions inside the given rectangle and lets the pointer through,
    /// so an icon laid over a button or card does not catch its clicks.
    /// </summary>
    public static Entity Icon(Entity parent, string asset, float x, float y, float w, float h)
    {
        var e = Place(parent, asset, x, y, w, h);
        e.AddComponent(new Image { Sprite = new Sprite(asset), PreserveAspect = true, BlocksPointer = false });
        return e;
    }

    /// <summary>The wooden-framed paper panel, sliced so its frame keeps its width at any size.</summary>
    public static Entity PaperPanel(Entity parent, string name, float x, float y, float w, float h)
    {
        var e = Place(parent, name, x, y, w, h);
        e.AddComponent(new Image { Sprite = new Sprite("Ui/panel") { SliceBorder = 28 }, Fill = ImageFill.Sliced, BlocksPointer = false });
        return e;
    }
}
