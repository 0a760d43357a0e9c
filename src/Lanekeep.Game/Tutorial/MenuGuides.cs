using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The guides of the main menu and the level map, put on the screens their builders made. The main
/// menu's three buttons are, in the guide's order: the shop, the card screen and the level map.
/// </summary>
public static class MenuGuides
{
    public const string ShopLine = "Visit the shop: your diamonds buy and train fighters";
    public const string CardsLine = "Choose the four fighters you take into battle";
    public const string MapLine = "Open the map and pick your next battle";
    public const string FirstLevelLine = "Your first real battle: press level 1";

    public static readonly System.Numerics.Vector2 CaptionSpot = new(640, 430), MapCaptionSpot = new(640, 575);

    public static TrainingChangLevel MainMenu(Scene scene, Entity shopButton, Entity cardsButton, Entity mapButton)
    {
        var parts = GuideBuild.Build(scene, GuideBuild.ShownDimmerAlpha);
        var guide = parts.Guide.AddComponent(new TrainingChangLevel
        {
            ButtomOne = shopButton, ButtomTwo = cardsButton, ButtomThree = mapButton,
            BlackBackgraund = parts.Dimmer, TeacherHand = parts.Hand,
        });
        parts.Caption.Line = GuideBuild.LineOfLifted(parts.Guide, (shopButton, ShopLine), (cardsButton, CardsLine), (mapButton, MapLine));
        // Between the logo and the column of buttons, where it covers none of them.
        parts.Caption.At = CaptionSpot;
        return guide;
    }

    public static TrainChangeLevel LevelMap(Scene scene, Entity firstLevelButton)
    {
        var parts = GuideBuild.Build(scene, GuideBuild.ShownDimmerAlpha);
        parts.Dimmer.AddComponent(new DimmerFadeIn());
        var guide = parts.Guide.AddComponent(new TrainChangeLevel { ButtomOne = firstLevelButton, BlackBackgraund = parts.Dimmer, TeacherHand = parts.Hand });
        parts.Caption.Line = GuideBuild.LineOfLifted(parts.Guide, (firstLevelButton, FirstLevelLine));
        // In the open sky under the region's banner, clear of the map's nodes and arrows.
        parts.Caption.At = MapCaptionSpot;
        return guide;
    }
}
