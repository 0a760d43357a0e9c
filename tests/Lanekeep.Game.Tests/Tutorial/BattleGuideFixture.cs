using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Tests.Fixtures;
using Lanekeep.Game.Tutorial;
using Lanekeep.Tests;

namespace Lanekeep.Game.Tests.Tutorial;

/// <summary>Listens to the pause toggle like a battle component: every raise flips its frozen state.</summary>
internal sealed class PauseListener : Component
{
    public bool Frozen;
    public int Flips;

    /// <summary>Subscribes when the scene wakes, before the guide's first pass.</summary>
    public bool ListenAtActivation;

    protected override void OnActivated()
    {
        if (ListenAtActivation) Listen();
    }

    public void Listen() => EventList.PauseGame.Add(this, Flip);

    private void Flip()
    {
        Frozen = !Frozen;
        Flips++;
    }
}

/// <summary>
/// The battle guide on a bare HUD: three cards in a row (the first a battle card costing nothing with a
/// 3 s cooldown; the third in a holder whose child 1 marks a spot beside it), the guide's canvas with
/// its dimmer and hand, and one listener of the pause toggle that subscribed at activation.
/// </summary>
internal sealed class BattleGuideFixture
{
    public static readonly Vector2 SpotOffset = new(10, 20);

    public BattleGuideFixture(float dimmerAlpha = 0f, double frameSeconds = 0.02)
    {
        _dimmerAlpha = dimmerAlpha;
        BattleFixture.ResetClassWide();
        Host = new HeadlessHost(new World().FailOnLoggedException(), frameSeconds);
        World.Scenes.Register("Tutorial", Build);
        World.Scenes.LoadNow("Tutorial");
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public TrainingCanvas Guide { get; private set; } = null!;
    public GuideHandles Parts { get; private set; } = null!;
    public Entity Row { get; private set; } = null!;
    public Entity CardOne { get; private set; } = null!;
    public Entity CardTwo { get; private set; } = null!;
    public Entity CardThree { get; private set; } = null!;
    public Entity Holder { get; private set; } = null!;
    public UIPlayerParams FirstCard => CardOne.GetComponent<UIPlayerParams>()!;
    public PauseListener EarlyListener { get; private set; } = null!;
    public List<string> Presses { get; } = new();

    public Entity Hand => Parts.Hand;
    public float DimmerAlpha => GuideMoves.DimmerAlpha(Parts.Dimmer);
    public bool Lifted(Entity control) => control.Parent == Parts.Guide;

    /// <summary>A listener that starts listening now, as a unit fielded later does.</summary>
    public PauseListener NewListener()
    {
        var e = World.ActiveScene.Add(new Entity("Listener"));
        var l = e.AddComponent(new PauseListener());
        l.Listen();
        return l;
    }

    public void To(double seconds) => Host.Advance(seconds - Host.Time);

    /// <summary>A press at the centre of the control, as the player makes it; one frame handles it.</summary>
    public void Press(Entity control)
    {
        World.Ui.Tap(World.Ui.ScreenBoxOf(control)!.Value.Center);
        Host.RunFrames(1);
    }

    public Vector2 HandAt => GuideMoves.PositionOf(Hand)!.Value;
    public Vector2 CentreOf(Entity e) => World.Ui.ScreenBoxOf(e)!.Value.Center;

    private void Build(Scene scene)
    {
        var hud = scene.Add(new Entity("Hud"));
        hud.AddComponent(new Canvas { SortingOrder = 10 });
        Row = Widget(hud, "Cards", new Vector2(0, -280), new Vector2(1200, 160));
        CardOne = Card(Row, "CardOne", new Vector2(-400, 0));
        CardOne.AddComponent(new UIPlayerParams { Cost = 0, _timer = 3 });
        CardTwo = Card(Row, "CardTwo", new Vector2(-250, 0));
        Holder = Widget(Row, "Holder", new Vector2(100, 0), new Vector2(110, 140));
        CardThree = Card(Holder, "CardThree", Vector2.Zero);
        Widget(Holder, "Spot", SpotOffset, Vector2.Zero);

        var listener = scene.Add(new Entity("EarlyListener"));
        EarlyListener = listener.AddComponent(new PauseListener { ListenAtActivation = true });

        Parts = GuideBuild.Build(scene, _dimmerAlpha);
        Guide = new TrainingCanvas
        {
            ButtomOne = CardOne, ButtomTwo = CardTwo, ButtomThree = CardThree,
            BlackBackgraund = Parts.Dimmer, TeacherHand = Parts.Hand,
        };
        Parts.Guide.AddComponent(Guide);
        CardOne.GetComponent<Button>()!.Bind(Guide, g => g.CompliteOne());
        CardTwo.GetComponent<Button>()!.Bind(Guide, g => g.CompliteTwo());
        CardThree.GetComponent<Button>()!.Bind(Guide, g => g.CopmliteThree());
    }

    private readonly float _dimmerAlpha;

    private Entity Card(Entity parent, string name, Vector2 at)
    {
        var card = Widget(parent, name, at, new Vector2(110, 140));
        card.AddComponent(new Image { BlocksPointer = true });
        var button = card.AddComponent(new Button());
        button.Bind(() => Presses.Add(name));
        return card;
    }

    private static Entity Widget(Entity parent, string name, Vector2 at, Vector2 size)
    {
        var e = new Entity(name) { LocalPosition = new Vector3(at, 0) };
        e.AddComponent(new UiRect().Anchor(new Vector2(0.5f, 0.5f), size));
        parent.AddChild(e);
        return e;
    }
}
