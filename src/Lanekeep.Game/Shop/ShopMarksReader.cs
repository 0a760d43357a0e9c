/*
 * Turns stored preference integers into yes-or-no answers, where only exactly 1 means yes, and
 * switches an entity's image on or off.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Storage;
using Lanekeep.Engine.Ui;
using Lanekeep.Game.Progress;

namespace Lanekeep.Game.Shop;

/// <summary>How the notices read the level keys and the purchase marks.</summary>
public static class ShopMarksReader
{
    public static bool IsLevelComplete(this IPreferenceStore prefs, int levelIndex) =>
        prefs.GetInt(PreferenceKeys.LevelComplete(levelIndex)) == 1;

    public static bool IsMarked(this IPreferenceStore prefs, ShopSlot slot, int markNumber) =>
        prefs.GetInt(slot.MarkKey(markNumber)) == 1;

    public static void SetImageEnabled(Entity? holder, bool enabled)
    {
        // A null holder or one without an Image is left alone, and the entity's active state is
        // untouched.
        if (holder?.GetComponent<Image>() is { } image) image.Enabled = enabled;
    }
}
