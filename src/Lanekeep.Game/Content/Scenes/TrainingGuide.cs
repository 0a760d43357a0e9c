using Lanekeep.Engine;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The tutorial battle's guide: step one on the first unit card, step two on the second (every fight that
/// ends calls for more fighters), step three on the strike card, whose holder's child 1 marks where the
/// hand goes. The dimmer starts clear; the guide raises it.
/// </summary>
public static class TrainingGuide
{
    public const string FirstCardLine = "Press a unit card to send a fighter down the lane";
    public const string SecondCardLine = "A fight is over! Send more fighters with this card";
    public const string StrikeLine = "An enemy is at your tower: strike it!";

    public static GuideParts Attach(Scene scene, TrainingCanvas guide, Entity firstCard, Entity secondCard, Entity strikeCard)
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
        parts.Caption.Line = GuideBuild.LineOfLifted(parts.Guide, (firstCard, FirstCardLine), (secondCard, SecondCardLine), (strikeCard, StrikeLine));
        return parts;
    }
}
