using Lanekeep.Engine.Core;
using Lanekeep.Game.Content.Units;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Scenes;
using Lanekeep.Game.Shop;

namespace Lanekeep.Game.Tutorial;

/// <summary>
/// The shop's guide: the lesson walks the first four cards of the Human list (a press of a card's
/// purchase button completes it, bought or refused), then points at the way back to the menu.
/// </summary>
public static class ShopGuide
{
    public const string BackLine = "Well spent! Back to the menu";

    /// <summary>Along the bottom of the screen, under the cards, where it hides none of them.</summary>
    public static readonly System.Numerics.Vector2 CaptionSpot = new(640, 40);

    /// <summary>
    /// The line for entry <paramref name="entry"/>, as its button stands: unlocking a unit not owned yet,
    /// training one that is, and what a press shows when the diamonds are short.
    /// </summary>
    public static string EntryLine(int entry, bool owned, bool affordable)
    {
        string title = UnitDesigns.Player[entry].Title;
        if (!affordable) return $"Too few diamonds for the {title} yet: press to see what is missing";
        return owned ? $"Upgrade your {title}: each level makes it stronger" : $"Unlock the {title} with your diamonds";
    }

    public static TrainingShop Attach(Scene scene, ShopHandles shop)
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
        parts.Caption.Line = () =>
        {
            if (shop.BackButton.Entity.Parent == parts.Guide) return BackLine;
            if (list.Parent != parts.Guide || guide.Number < 1 || guide.Entity.World is not { } world) return null;
            // Said from the same state the button shows: its caption (Unlock or Upgrade) and its price.
            var slot = new ShopSlot(ShopSlots.Human, guide.Number - 1);
            bool owned = world.Prefs.GetFloat(slot.LevelKey) > 0;
            bool affordable = shop.Prices[ShopSlots.Human].PriceAt(slot.Slot) <= world.Prefs.GetFloat(PreferenceKeys.Diamonds);
            return EntryLine(slot.Slot, owned, affordable);
        };
        return guide;
    }
}
