using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Scenes;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The card screen's guide and the card menu's slide: steps one to four on the four slot cards, each
/// followed by a choice in the unit grid (the card menu), and step five on the way back to the menu,
/// which slides the grid away before the main menu opens.
/// </summary>
public static class CardScreenGuide
{
    public const string ChooseLine = "Now choose the unit for that slot";
    public const string BackLine = "Your army is ready: back to the menu";

    /// <summary>Where the caption stands on the reference screen.</summary>
    public static readonly System.Numerics.Vector2 CaptionSpot = new(665, 675);

    public static string SlotLine(int slot) => $"Press slot {slot} to fill it";

    /// <param name="back">the button that leaves the screen; it is bound here to the slide-out.</param>
    public static TrainingPlayerCards Attach(Scene scene, CardScreenHandles screen, Entity grid, Button back)
    {
        var slide = grid.AddComponent(new CardsMenuAnimation());
        back.Bind(slide, s => s.EndAnimation());

        var parts = GuideBuild.Build(scene, GuideBuild.ShownDimmerAlpha);
        parts.Dimmer.AddComponent(new DimmerFadeIn());
        var slots = screen.SlotCards.Select(c => c.Entity).ToList();
        var guide = parts.Guide.AddComponent(new TrainingPlayerCards
        {
            ButtomOne = slots[0], ButtomTwo = slots[1], ButtomThree = slots[2], ButtomFour = slots[3], ButtomFive = back.Entity,
            CardMenu = grid, BlackBackgraund = parts.Dimmer, TeacherHand = parts.Hand,
        });
        slots[0].GetComponent<Button>()!.Bind(guide, g => g.CompliteOne());
        slots[1].GetComponent<Button>()!.Bind(guide, g => g.CompliteTwo());
        slots[2].GetComponent<Button>()!.Bind(guide, g => g.CompliteFhree());
        slots[3].GetComponent<Button>()!.Bind(guide, g => g.CompliteFour());
        foreach (var card in screen.UnitCards) card.GetComponent<Button>()!.Bind(guide, g => g.ChoiceInMenu());
        // In the strip between the title and the diamonds: clear of the help line, the slots and the grid.
        parts.Caption.At = CaptionSpot;
        parts.Caption.Line = GuideBuild.LineOfLifted(parts.Guide,
            (slots[0], SlotLine(1)), (slots[1], SlotLine(2)), (slots[2], SlotLine(3)), (slots[3], SlotLine(4)),
            (grid, ChooseLine), (back.Entity, BackLine));
        return guide;
    }
}
