/*
 * Builds a tower card under a canvas in the fixture's active scene, so that gating tests can reach
 * its parts by child position. Build clears the static strike slot and then has the private
 * constructor put the card together. RecordEnemy fills that same slot with a spawned enemy, so it
 * has to be called after Build, which would empty it again.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Battle;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Tests.Fixtures;

namespace Lanekeep.Game.Tests.BattleFlow.LevelGating;

/// <summary>
/// A level-gated tower card in the middle of a screen canvas: a button, optionally a free battle card with
/// no cooldown, and the gate. Children: 0 frame, 1 name, 2 picture, 3 cover (ring), 4 face holder
/// (face → inner part, hidden), 5 lock, 6 no-target mark.
/// </summary>
internal sealed class GatedCard
{
    public static readonly Vector2 Centre = new(Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2);

    private GatedCard(BattleFixture f, EnablrOnLevelUp gate, bool button, bool withCard, bool gateFirst)
    {
        Card = new Entity("TowerCard");
        Card.AddComponent(new UiRect { Size = new Vector2(120, 160) });
        Card.AddComponent(new Image());
        Button = button ? Card.AddComponent(new Button()) : null;
        var battleCard = withCard ? new UIPlayerParams { playerMobNumber = 0, Cost = 0, _timer = 0 } : null;
        // The gate goes on before or after the battle card, so a test can run with either
        // component order on the same entity.
        if (!gateFirst && battleCard is not null) Card.AddComponent(battleCard);
        Gate = Card.AddComponent(gate);
        if (gateFirst && battleCard is not null) Card.AddComponent(battleCard);
        BattleCard = battleCard;

        // The order of these calls fixes the indexes that Child, Face, Lock and NoTargetMark read.
        // AddChild returns the new child, so Icon, Ring and Face hang one level deeper and take no
        // index on the card.
        Card.AddChild(new Entity("Frame"));
        Card.AddChild(new Entity("Name"));
        Card.AddChild(new Entity("Picture")).AddChild(new Entity("Icon"));
        Card.AddChild(new Entity("Cover")).AddChild(new Entity("Ring"));
        var inner = Card.AddChild(new Entity("FaceHolder")).AddChild(new Entity("Face")).AddChild(new Entity("Inner"));
        inner.SetActive(false);
        Card.AddChild(new Entity("Lock"));
        Card.AddChild(new Entity("NoTarget")).SetActive(false);
        Button?.Bind(() => Presses++);

        var hud = new Entity("Hud");
        hud.AddComponent(new Canvas());
        hud.AddChild(Card);
        // The canvas joins the scene last, so the gate finds its seven children in place when it
        // first runs.
        f.World.ActiveScene.Add(hud);
    }

    public Entity Card { get; }
    public Button? Button { get; }
    public EnablrOnLevelUp Gate { get; }
    public UIPlayerParams? BattleCard { get; }
    public int Presses { get; private set; }

    public Entity Child(int i) => Card.GetChild(i);
    public Entity Face => Child(4).GetChild(0);
    public Entity Lock => Child(5);
    public Entity NoTargetMark => Child(6);

    /// <summary>
    /// Reads the parts' own flags, so a hidden parent such as the face holder does not count here.
    /// </summary>
    public bool LooksUnlocked => !Lock.ActiveSelf && Face.ActiveSelf && Child(1).ActiveSelf && Child(2).ActiveSelf;

    public static GatedCard Build(BattleFixture f, int requiredLevel, bool tutorial = false, bool button = true, bool withCard = false, bool gateFirst = true)
    {
        // The slot is static, so a target left by an earlier card would otherwise carry over.
        TestTowerAttack.EvilPosition = null;
        return new GatedCard(f, new EnablrOnLevelUp { requiredLevel = requiredLevel, isTeacherLevel = tutorial }, button, withCard, gateFirst);
    }

    /// <summary>Puts an enemy in the strike zone's slot.</summary>
    public static CreateMob RecordEnemy(BattleFixture f)
    {
        var enemy = f.Spawn(5, BattleTags.Evil, setup: BattleFixture.Dummy);
        TestTowerAttack.EvilPosition = enemy.Entity;
        return enemy;
    }
}
