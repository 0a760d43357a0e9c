using System.Globalization;
using Lanekeep.Engine.Core;
using Lanekeep.Game.BattleFlow;
using Lanekeep.Game.Progress;
using Lanekeep.Game.Shop;

namespace Lanekeep.Sim;

/// <summary>
/// Whether the stored shop state is one a normal player could reach: diamonds never below 0, every
/// level a whole number from 0 up, a bought unit (its purchase mark set) at level 1 or more, and, once
/// the shop's lesson is behind the player, every battle slot fielding a unit the player owns.
/// </summary>
public static class StoreCheck
{
    /// <summary>What is wrong with the store now, one line each; empty when nothing is.</summary>
    public static List<string> Faults(World world)
    {
        var prefs = world.Prefs;
        var faults = new List<string>();
        float diamonds = prefs.GetFloat(PreferenceKeys.Diamonds);
        if (!float.IsFinite(diamonds) || diamonds < 0) faults.Add($"diamonds {Text(diamonds)}");
        foreach (var slot in ShopSlots.All)
        {
            float level = prefs.GetFloat(slot.LevelKey);
            if (!float.IsFinite(level) || level < 0 || level != MathF.Floor(level)) faults.Add($"{slot.LevelKey} {Text(level)}");
            else if (slot.HasMark && prefs.GetInt(slot.MarkKey(ShopMarks.Purchase)) != 0 && level < 1)
                faults.Add($"{slot} bought but at level {Text(level)}");
        }
        if (prefs.GetInt(PreferenceKeys.TutorialStage) >= TutorialStages.CardGuide)
        {
            for (int k = 1; k <= 4; k++)
            {
                int unit = MobsSpawner.UnitNumberOfSlot(world, k - 1);
                if (unit is < 1 or > 20 || prefs.GetFloat(ShopSlots.OfUnitNumber(unit).LevelKey) < 1)
                    faults.Add($"slot {k} fields unit {unit}, which is not owned");
            }
        }
        return faults;
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
