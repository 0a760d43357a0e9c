using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.Game.Progress;

namespace Lanekeep.Sim.Tests;

/// <summary>Stored unit levels that are not finite numbers must not make a battle that can never end.</summary>
public class StoredLevelsTests
{
    /// <summary>The four units in the battle slots; between them the five rows field all twenty.</summary>
    public static TheoryData<int, int, int, int> SlotRows => new()
    {
        { 1, 2, 3, 4 }, { 5, 6, 7, 8 }, { 9, 10, 11, 12 }, { 13, 14, 15, 16 }, { 17, 18, 19, 20 },
    };

    [Theory]
    [MemberData(nameof(SlotRows))]
    public void A_battle_stays_decidable_with_every_unit_level_stored_as_not_a_number(int a, int b, int c, int d)
    {
        // Such a level reads as absent: the unit counts as never bought, so its card stays locked and fields nothing.
        var prefs = new MemoryPreferenceStore();
        foreach (var (key, i) in PreferenceKeys.AllUnitLevelKeys().Select((k, i) => (k, i)))
            prefs.SetFloat(key, (i % 3) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => float.NegativeInfinity });
        int[] units = [a, b, c, d];
        for (int slot = 1; slot <= 4; slot++) prefs.SetInt(PreferenceKeys.Slot(slot), units[slot - 1]);
        var log = new DebugLog();

        var r = BattleSim.RunLevel(1, seed: 2, SimStrategy.Units, prefs: prefs, log: log);

        Assert.NotEqual("undecided", r.Result);
        Assert.Empty(r.PlayerUnitsFielded);
        foreach (var unit in units)
            Assert.Single(log.Lines, l => l.Contains($"'{PreferenceKeys.UnitLevel(unit)}'") && l.Contains("not a finite number"));
    }
}
