/*
 * Keeps one optional outline entity per shop unit in a single array, reached either by ShopSlot or
 * through a named property. Both routes read and write the same elements, so a value set by one is
 * seen by the other.
 */
using Lanekeep.Engine.Core;

namespace Lanekeep.Game.Shop;

/// <summary>The highlight outlines of the twenty unit cards, Human One to Orc Five. It has no behaviour.</summary>
public sealed class AllObjectsWithOutline : Component
{
    /// <summary>
    /// Index is the unit number minus one, in the order Human, Dwarf, Elf, Orc with five places
    /// each. An element stays null until an outline is assigned.
    /// </summary>
    private readonly Entity?[] _outlines = new Entity?[20];

    /// <summary>
    /// Unit numbers run from 1 to 20; one outside that range throws an IndexOutOfRangeException.
    /// Human Five, number 5, reads element 4.
    /// </summary>
    public Entity? OutlineOf(ShopSlot slot) => _outlines[slot.UnitNumber - 1];
    public void SetOutlineOf(ShopSlot slot, Entity? outline) => _outlines[slot.UnitNumber - 1] = outline;

    /// <summary>
    /// These indices must agree with the slot lookup above. A race's block starts at 0, 5, 10 or 15
    /// and the unit's place within the race is added, so Elf Three is 10 + 2 = 12.
    /// </summary>
    public Entity? _objectOutlineHumanOne { get => _outlines[0]; set => _outlines[0] = value; }
    public Entity? _objectOutlineHumanTwo { get => _outlines[1]; set => _outlines[1] = value; }
    public Entity? _objectOutlineHumanThree { get => _outlines[2]; set => _outlines[2] = value; }
    public Entity? _objectOutlineHumanFour { get => _outlines[3]; set => _outlines[3] = value; }
    public Entity? _objectOutlineHumanFive { get => _outlines[4]; set => _outlines[4] = value; }
    public Entity? _objectOutlineDwarfOne { get => _outlines[5]; set => _outlines[5] = value; }
    public Entity? _objectOutlineDwarfTwo { get => _outlines[6]; set => _outlines[6] = value; }
    public Entity? _objectOutlineDwarfThree { get => _outlines[7]; set => _outlines[7] = value; }
    public Entity? _objectOutlineDwarfFour { get => _outlines[8]; set => _outlines[8] = value; }
    public Entity? _objectOutlineDwarfFive { get => _outlines[9]; set => _outlines[9] = value; }
    public Entity? _objectOutlineElfOne { get => _outlines[10]; set => _outlines[10] = value; }
    public Entity? _objectOutlineElfTwo { get => _outlines[11]; set => _outlines[11] = value; }
    public Entity? _objectOutlineElfThree { get => _outlines[12]; set => _outlines[12] = value; }
    public Entity? _objectOutlineElfFour { get => _outlines[13]; set => _outlines[13] = value; }
    public Entity? _objectOutlineElfFive { get => _outlines[14]; set => _outlines[14] = value; }
    public Entity? _objectOutlineOrcOne { get => _outlines[15]; set => _outlines[15] = value; }
    public Entity? _objectOutlineOrcTwo { get => _outlines[16]; set => _outlines[16] = value; }
    public Entity? _objectOutlineOrcThree { get => _outlines[17]; set => _outlines[17] = value; }
    public Entity? _objectOutlineOrcFour { get => _outlines[18]; set => _outlines[18] = value; }
    public Entity? _objectOutlineOrcFive { get => _outlines[19]; set => _outlines[19] = value; }
}
