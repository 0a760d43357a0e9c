using System.Numerics;
using Lanekeep.Engine.Audio;
using Lanekeep.Engine.Contacts;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Progress;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Fixtures;

/// <summary>
/// A headless battle: a world with a recording audio backend, the hub with its result canvas, two towers
/// with health bars and tower bodies far out on the lane (x ±10, out of reach of walking units), and a lane
/// entity that units are copied under. Units are built from dormant templates, as in the game.
/// Creating a fixture resets every class-wide battle value first, and runs one frame so the hub listens.
/// </summary>
public sealed class BattleFixture
{
    public const string SceneName = "Battle";

    /// <summary>The battle tests count in frames of one fixed step each.</summary>
    public const double FrameSeconds = 0.02;

    private BattleFixture(int playerTowerHP, int evilTowerHP, int tutorialStage, bool extraElementShown)
    {
        ResetClassWide();
        Audio = new RecordingAudioBackend();
        Host = new HeadlessHost(new World(audio: Audio).FailOnLoggedException(), FrameSeconds);
        if (tutorialStage != 0) World.Prefs.SetInt(PreferenceKeys.TutorialStage, tutorialStage);
        OverlayTemplate = BuildOverlay();
        World.Scenes.Register(SceneName, scene => Build(scene, playerTowerHP, evilTowerHP, extraElementShown));
        World.Scenes.LoadNow(SceneName);
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RecordingAudioBackend Audio { get; }

    public EventList Hub { get; private set; } = null!;
    public Entity FinCanvas { get; private set; } = null!;
    public Entity WinPanel => FinCanvas.GetChild(0);
    public Entity LosePanel => FinCanvas.GetChild(1);
    public Entity PausePanel => FinCanvas.GetChild(2);
    public Entity ExtraElement => FinCanvas.GetChild(3).GetChild(0);
    public AudioClip WinClip { get; } = new("win");
    public AudioClip LoseClip { get; } = new("lose");

    public UIHPBarTower PlayerTower { get; private set; } = null!;
    public UIHPBarTower EvilTower { get; private set; } = null!;

    /// <summary>Named "Tower", tagged "PlayerTower"; a 1 × 4 box.</summary>
    public Entity PlayerTowerBody { get; private set; } = null!;

    /// <summary>Named "Tower", tagged "EvilTower"; a 1 × 4 box.</summary>
    public Entity EvilTowerBody { get; private set; } = null!;

    /// <summary>Parent of every spawned unit, at the origin.</summary>
    public Entity Lane { get; private set; } = null!;

    /// <summary>The unit overlay: a world canvas, child 0 the bar (slider), child 1 the number (label).</summary>
    public Entity OverlayTemplate { get; }

    public static BattleFixture Create(int playerTowerHP = 1000, int evilTowerHP = 1000, int tutorialStage = 0, bool extraElementShown = true) =>
        new(playerTowerHP, evilTowerHP, tutorialStage, extraElementShown);

    /// <summary>Puts every class-wide battle value back to its state at program start.</summary>
    public static void ResetClassWide() => BattleState.ResetClassWide();

    /// <summary>A player who has bought the units of the four slots as they start (a level battle fields only bought units).</summary>
    public static void OwnSlotUnits(IPreferenceStore prefs)
    {
        for (int unit = 1; unit <= 4; unit++) prefs.SetFloat(PreferenceKeys.UnitLevel(unit)!, 1);
    }

    /// <summary>
    /// A dormant unit template: the unit component (set up by <paramref name="setup"/>), a trigger box
    /// with a physics body, and optionally an animator and an overlay maker.
    /// </summary>
    public static Entity UnitTemplate<T>(string tag, float attack = 10, float health = 100, float speed = 5,
        bool animator = true, Entity? overlay = null, bool collider = true, Action<T>? setup = null)
        where T : CreateMob, new()
    {
        var unit = new Entity("Unit " + tag) { Tag = tag };
        var mob = new T
        {
            _attack = attack,
            _health = health,
            _speed = speed,
            ClipAttack = new AudioClip("attack"),
            ClipDefence = new AudioClip("defence"),
            ClipTowerAttack = new AudioClip("tower-attack"),
            ClipStep = new AudioClip("step"),
            ClipReward = new AudioClip("reward"),
        };
        setup?.Invoke(mob);
        unit.AddComponent(mob);
        if (collider)
        {
            unit.AddComponent(new BoxCollider { Size = new Vector2(1, 2), IsTrigger = true });
            unit.AddComponent(new PhysicsBody { GravityScale = 0 });
        }
        if (animator) unit.AddComponent(new Animator());
        if (overlay is not null) unit.AddComponent(new MobVisualEffects { _CanvasEffects = overlay });
        return unit;
    }

    /// <summary>Copies a template onto the lane at (x, y); its activation sees that position, as under a spawner.</summary>
    public T Spawn<T>(Entity template, float x, float y = 0) where T : CreateMob
    {
        template.LocalPosition = new Vector3(x, y, 0);
        var copy = World.Copy(template, Lane);
        return copy.GetComponent<T>()!;
    }

    /// <summary>Builds and spawns a <see cref="CreateMob"/> unit in one go.</summary>
    public CreateMob Spawn(float x, string tag, float attack = 10, float health = 100, float speed = 5,
        bool animator = true, bool overlay = false, bool collider = true, Action<CreateMob>? setup = null) =>
        Spawn<CreateMob>(UnitTemplate(tag, attack, health, speed, animator, overlay ? OverlayTemplate : null, collider, setup), x);

    /// <summary>Setup for a target dummy: it never walks and, being paused, never fights back.</summary>
    public static void Dummy(CreateMob mob)
    {
        mob.isMove = false;
        mob.isPauseGame = true;
    }

    /// <summary>Setup for a unit that stands still but fights.</summary>
    public static void Standing(CreateMob mob) => mob.isMove = false;

    public void Advance(double seconds) => Host.Advance(seconds);

    public void Frame(int frames = 1) => Host.RunFrames(frames);

    public static Entity BuildOverlay()
    {
        var overlay = new Entity("Overlay");
        overlay.AddComponent(new Canvas { Mode = CanvasMode.World });
        var bar = overlay.AddChild(new Entity("HPBar"));
        bar.AddComponent(new UiRect { Size = new Vector2(45, 6) });
        bar.AddComponent(new Slider());
        var number = overlay.AddChild(new Entity("Damage") { LocalScale = Vector3.Zero });
        number.AddComponent(new TextLabel());
        return overlay;
    }

    private void Build(Scene scene, int playerTowerHP, int evilTowerHP, bool extraElementShown)
    {
        FinCanvas = new Entity("FinCanvas");
        FinCanvas.AddComponent(new Canvas());
        FinCanvas.AddChild(new Entity("WinPanel"));
        FinCanvas.AddChild(new Entity("LosePanel"));
        FinCanvas.AddChild(new Entity("PausePanel"));
        var holder = FinCanvas.AddChild(new Entity("Holder"));
        var extra = holder.AddChild(new Entity("Extra"));
        extra.SetActive(extraElementShown);
        scene.Add(FinCanvas);

        var hub = new Entity("Hub");
        var source = hub.AddComponent(new AudioSource());
        Hub = hub.AddComponent(new EventList { FinCanvas = FinCanvas, _audioSource = source, _winClip = WinClip, _loseClip = LoseClip });
        scene.Add(hub);

        PlayerTower = BuildTower(scene, UIHPBarTower.Tower.Player, playerTowerHP);
        EvilTower = BuildTower(scene, UIHPBarTower.Tower.Evil, evilTowerHP);
        PlayerTowerBody = BuildTowerBody(scene, BattleTags.PlayerTower, -10);
        EvilTowerBody = BuildTowerBody(scene, BattleTags.EvilTower, 10);

        Lane = scene.Add(new Entity("Lane"));
    }

    // The bar is child 0 and the picture child 1 of one parent; the health component sits on the picture.
    private static UIHPBarTower BuildTower(Scene scene, UIHPBarTower.Tower side, int hp)
    {
        var root = new Entity(side + "TowerUi");
        var bar = root.AddChild(new Entity("Bar"));
        bar.AddComponent(new Slider());
        var picture = root.AddChild(new Entity("Picture"));
        picture.AddComponent(new Image());
        picture.AddComponent(new TextLabel());
        var health = picture.AddComponent(new UIHPBarTower { tower = side, HP = hp, CanvasHPBar = bar });
        scene.Add(root);
        return health;
    }

    private static Entity BuildTowerBody(Scene scene, string tag, float x)
    {
        var body = new Entity(BattleTags.TowerName) { Tag = tag, LocalPosition = new Vector3(x, 0, 0) };
        body.AddComponent(new BoxCollider { Size = new Vector2(1, 4) });
        return scene.Add(body);
    }
}
