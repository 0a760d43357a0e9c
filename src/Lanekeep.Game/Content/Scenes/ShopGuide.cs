using Lanekeep.Engine;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;
using Lanekeep.Game.Tutorial;

namespace Lanekeep.Game.Content.Scenes;

/// <summary>
/// The shop's guide: the lesson walks the first four cards of the Human list (a press of a card's
/// purchase button completes it, bought or refused), then points at the way back to the menu.
/// </summary>
public static class ShopGuide
{
    public const string BackLine = "Well spent! Back to the menu";

    /// <summary>Along the bottom of the screen, under the cards, where it hides none of them.</summary>
    public static readonly System.Numerics.Vector2 CaptionSpot = new(640, 40);

    /// <summary>The line for entry <paramref name="entry"/>: unlocking it the first time round, training it the second.</summary>
    public static string EntryLine(int entry, bool secondVisit)
    {
        string title = UnitDesigns.Player[entry].Title;
        return secondVisit ? $"Train your {title}: each level makes it stronger" : $"Unlock the {title} with your diamonds";
    }

    public static TrainingShop Attach(Scene scene, ShopParts shop)
    {
        var parts = GuideBuild.Build(scene, dimmerAlpha: 0f);
        var swipe = GuideBuild.Hand(parts.HandHome);
        swipe.Name = "SwipeHand";
        swipe.GetComponent<TeacherHandAnimation>()!.typeAnimation = TeacherHandAnimation.TypeAnimation.Swipe;
        swipe.SetActive(false);

        var list = shop.Lists[ShopSlots.Human];
        var guide = parts.Guide.AddComponent(new TrainingShop
        {
            ButtomOne = list, ButtomTwo = shop.BackButton.Entity, ButtomThree = shop.ArmyButton.Entity,
            BlackBackgraund = parts.Dimmer, TeacherHand = parts.Hand, SwipeHand = swipe,
        });
        foreach (var slot in ShopSlots.OfRace(ShopSlots.Human))
            shop.PurchaseButton(slot).Bind(guide, g => g.CompliteOne());

        parts.Caption.At = CaptionSpot;
        var world = (Func<World?>)(() => guide.Entity.World);
        parts.Caption.Line = () =>
        {
            if (shop.BackButton.Entity.Parent == parts.Guide) return BackLine;
            if (list.Parent != parts.Guide || guide.Number < 1) return null;
            bool second = world()?.Prefs.GetInt(PreferenceKeys.TutorialStage) == TutorialStages.ShopAgain;
            return EntryLine(guide.Number - 1, second);
        };
        return guide;
    }
}
