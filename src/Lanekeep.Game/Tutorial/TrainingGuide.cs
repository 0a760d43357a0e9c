using Lanekeep.Engine.Core;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The tutorial battle's guide: step one on the first unit card, step two on the second (every fight that
/// ends calls for more fighters), step three on the strike card, whose holder's child 1 marks where the
/// hand goes. The dimmer starts clear; the guide raises it. A step's line shows with its hand, and says
/// what the lane shows at that moment.
/// </summary>
public static class TrainingGuide
{
    public const string FirstCardLine = "Press a unit card to send a fighter down the lane";
    public const string SecondCardLine = "A fight is over! Send more fighters with this card";
    public const string StillFightingLine = "Your fighter is still in a fight: send help with this card";
    public const string FighterFellLine = "Your fighter has fallen: send a new one with this card";
    public const string StrikeLine = "An enemy is at your tower: strike it!";
    public const string InReachLine = "An enemy is in reach of your strike: strike it!";

    /// <summary>How near the player's tower an enemy must stand to be "at" it, in lane units.</summary>
    public const float AtTowerDistance = 2.5f;

    public static GuideHandles Attach(Scene scene, TrainingCanvas guide, Entity firstCard, Entity secondCard, Entity strikeCard)
    {
        var parts = GuideBuild.Build(scene, dimmerAlpha: 0f);
        guide.ButtomOne = firstCard;
        guide.ButtomTwo = secondCard;
        guide.ButtomThree = strikeCard;
        guide.BlackBackgraund = parts.Dimmer;
        guide.TeacherHand = parts.Hand;
        parts.Guide.AddComponent(guide);
        parts.Canvas.AddComponent(new LessonsForNewPlayers());
        parts.Caption.Entity.Parent!.AddComponent(new LessonsForNewPlayers());
        var aside = parts.Canvas.AddComponent(new GuideStepsAside());
        aside.Parts.AddRange([parts.Caption.Entity.Parent!, parts.Hand, parts.Dimmer]);
        parts.Caption.Line = () =>
        {
            // No line without the hand: a step speaks only once its control can be pressed.
            if (!parts.Hand.ActiveInHierarchy || guide.Entity.World is not { } world) return null;
            if (guide.Shown == firstCard) return FirstCardLine;
            if (guide.Shown == secondCard) return SecondCardLineOf(world);
            if (guide.Shown == strikeCard) return StrikeLineOf(world);
            return null;
        };
        return parts;
    }

    /// <summary>How near an enemy must stand to a fighter to be fighting it, or about to, in lane units.</summary>
    public const float FaceToFace = 1.5f;

    /// <summary>
    /// Step two's line: a fight has ended, and the player's fighters are fighting on (or face the next
    /// enemy, the lesson having frozen them before the blow), have fallen, or are free.
    /// </summary>
    public static string SecondCardLineOf(World world)
    {
        var units = world.FindComponents<CreateMob>().Where(IsStandingFighter).ToList();
        var fighters = units.Where(u => u.Tag == BattleTags.Player).ToList();
        var enemies = units.Where(u => u.Tag == BattleTags.Evil).ToList();
        bool fighting = fighters.Any(f =>
            (f.isDamageCoroutine && !f.isTowerAttack)
            || enemies.Any(e => MathF.Abs(e.Entity.Position.X - f.Entity.Position.X) <= FaceToFace));
        if (fighting) return StillFightingLine;
        if (fighters.Count == 0) return FighterFellLine;
        return SecondCardLine;
    }

    /// <summary>Step three's line: where the enemy that the strike would hit stands.</summary>
    public static string StrikeLineOf(World world)
    {
        var enemy = TestTowerAttack.RecordedEnemy;
        bool atTower = enemy is not null && enemy.Position.X <= -BattleScene.TowerX + AtTowerDistance;
        return atTower ? StrikeLine : InReachLine;
    }

    /// <summary>A unit of either side still standing on the lane (not a strike, bomb or shot).</summary>
    private static bool IsStandingFighter(CreateMob unit) =>
        unit.Exists && unit._health > 0.1f
        && unit is not (TestTowerAttack or TowerBombAttack or TowerAttackEvilTower or RangeDamage);
}
