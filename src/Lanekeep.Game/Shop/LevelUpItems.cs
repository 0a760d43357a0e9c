/*
 * Holds a level and an optional label for each shop unit in two parallel arrays. Slot-based
 * methods and named properties share that storage, so either can be used to read or change it.
 * Changing a level does not touch its label; SettingTextValueLevel copies the levels into the
 * labels, and runs once by itself on the first frame.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Ui;

namespace Lanekeep.Game.Shop;

/// <summary>
/// The shop's level counters of all twenty units, shown as bare numbers. A purchase's level step
/// counts one up; the shop-state save and load store and restore them. Members in four blocks,
/// Dwarf, Elf, Human, Orc; the storage underneath is in unit-number order.
/// </summary>
public sealed class LevelUpItems : Component
{
    /// <summary>
    /// Both arrays use the unit number minus one as index, so a unit's label and level sit at the
    /// same position: Human 0 to 4, Dwarf 5 to 9, Elf 10 to 14, Orc 15 to 19.
    /// </summary>
    private readonly TextLabel?[] _labels = new TextLabel?[20];
    private readonly float[] _levels = new float[20];

    /// <summary>
    /// Returns zero for a unit whose level was not set. A unit number outside 1 to 20 throws an
    /// IndexOutOfRangeException.
    /// </summary>
    public float LevelOf(ShopSlot slot) => _levels[slot.UnitNumber - 1];
    /// <summary>
    /// Stores the number alone; call SettingTextValueLevel afterwards to make the change visible.
    /// </summary>
    public void SetLevelOf(ShopSlot slot, float level) => _levels[slot.UnitNumber - 1] = level;
    public void SetLabelOf(ShopSlot slot, TextLabel? label) => _labels[slot.UnitNumber - 1] = label;

    /// <summary>
    /// The Dwarf block comes first here but its storage starts at 5, after the Humans. Dwarf Three
    /// is 5 + 2 = 7, for its label and its level alike.
    /// </summary>
    public TextLabel? _textNumberDwarfOne { get => _labels[5]; set => _labels[5] = value; }
    public TextLabel? _textNumberDwarfTwo { get => _labels[6]; set => _labels[6] = value; }
    public TextLabel? _textNumberDwarfThree { get => _labels[7]; set => _labels[7] = value; }
    public TextLabel? _textNumberDwarfFour { get => _labels[8]; set => _labels[8] = value; }
    public TextLabel? _textNumberDwarfFive { get => _labels[9]; set => _labels[9] = value; }

    public float _levelDwarfOne { get => _levels[5]; set => _levels[5] = value; }
    public float _levelDwarfTwo { get => _levels[6]; set => _levels[6] = value; }
    public float _levelDwarfThree { get => _levels[7]; set => _levels[7] = value; }
    public float _levelDwarfFour { get => _levels[8]; set => _levels[8] = value; }
    public float _levelDwarfFive { get => _levels[9]; set => _levels[9] = value; }

    public TextLabel? _textNumberElfOne { get => _labels[10]; set => _labels[10] = value; }
    public TextLabel? _textNumberElfTwo { get => _labels[11]; set => _labels[11] = value; }
    public TextLabel? _textNumberElfThree { get => _labels[12]; set => _labels[12] = value; }
    public TextLabel? _textNumberElfFour { get => _labels[13]; set => _labels[13] = value; }
    public TextLabel? _textNumberElfFive { get => _labels[14]; set => _labels[14] = value; }

    public float _levelElfOne { get => _levels[10]; set => _levels[10] = value; }
    public float _levelElfTwo { get => _levels[11]; set => _levels[11] = value; }
    public float _levelElfThree { get => _levels[12]; set => _levels[12] = value; }
    public float _levelElfFour { get => _levels[13]; set => _levels[13] = value; }
    public float _levelElfFive { get => _levels[14]; set => _levels[14] = value; }

    /// <summary>
    /// The Human block maps to the start of the arrays, 0 to 4, although it is declared third. Keep
    /// the indices when moving members, or the named properties and the slot-based methods would
    /// refer to different units.
    /// </summary>
    public TextLabel? _textNumberHumanOne { get => _labels[0]; set => _labels[0] = value; }
    public TextLabel? _textNumberHumanTwo { get => _labels[1]; set => _labels[1] = value; }
    public TextLabel? _textNumberHumanThree { get => _labels[2]; set => _labels[2] = value; }
    public TextLabel? _textNumberHumanFour { get => _labels[3]; set => _labels[3] = value; }
    public TextLabel? _textNumberHumanFive { get => _labels[4]; set => _labels[4] = value; }

    public float _levelHumanOne { get => _levels[0]; set => _levels[0] = value; }
    public float _levelHumanTwo { get => _levels[1]; set => _levels[1] = value; }
    public float _levelHumanThree { get => _levels[2]; set => _levels[2] = value; }
    public float _levelHumanFour { get => _levels[3]; set => _levels[3] = value; }
    public float _levelHumanFive { get => _levels[4]; set => _levels[4] = value; }

    public TextLabel? _textNumberOrcOne { get => _labels[15]; set => _labels[15] = value; }
    public TextLabel? _textNumberOrcTwo { get => _labels[16]; set => _labels[16] = value; }
    public TextLabel? _textNumberOrcThree { get => _labels[17]; set => _labels[17] = value; }
    public TextLabel? _textNumberOrcFour { get => _labels[18]; set => _labels[18] = value; }
    public TextLabel? _textNumberOrcFive { get => _labels[19]; set => _labels[19] = value; }

    public float _levelOrcOne { get => _levels[15]; set => _levels[15] = value; }
    public float _levelOrcTwo { get => _levels[16]; set => _levels[16] = value; }
    public float _levelOrcThree { get => _levels[17]; set => _levels[17] = value; }
    public float _levelOrcFour { get => _levels[18]; set => _levels[18] = value; }
    public float _levelOrcFive { get => _levels[19]; set => _levels[19] = value; }

    /// <summary>
    /// Shows the levels as they stand on the first frame; levels set later need another call.
    /// </summary>
    protected override void OnFirstFrame() => SettingTextValueLevel();

    /// <summary>Writes every level into its label: Dwarf, Elf, Human, then Orc.</summary>
    public void SettingTextValueLevel()
    {
        // Units without a label are skipped, while their level stays stored. The order of the
        // slots does not change the result, since each label depends on its own level.
        foreach (var slot in ShopSlots.SaveOrder)
            if (_labels[slot.UnitNumber - 1] is { } label) label.Text = ShopText.Number(LevelOf(slot));
    }
}
