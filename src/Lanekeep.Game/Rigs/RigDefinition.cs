using System.Numerics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Rigs;

/// <summary>What a rig part stands for; the poser moves each kind by its own joint.</summary>
public enum PartSlot
{
    LegBack,
    LegFront,
    ArmBack,
    ArmFront,
    Torso,
    Head,
    /// <summary>The weapon proper (sword, axe, bow, gun, staff).</summary>
    Weapon,
    Shield,
    /// <summary>Upper half of a bowstring, from the top tip to the nock.</summary>
    StringTop,
    StringBottom,
    /// <summary>The arrow on the string while drawing.</summary>
    Arrow,
    /// <summary>Flash at the muzzle when a gun fires.</summary>
    Flash,
    /// <summary>Healing light at the staff head while casting.</summary>
    Glow,
}

/// <summary>
/// One sprite of a rig. <see cref="Size"/> is the sprite's world size (it must match the atlas);
/// <see cref="Pivot"/> is its joint in image coordinates (0..1, y down).
/// </summary>
public sealed record RigPart(PartSlot Slot, string Sprite, Vector2 Size, Vector2 Pivot);

/// <summary>The body measurements of a race, in world units, taken from its part SVGs.</summary>
public sealed record RaceBody(
    string Race,
    float LegLength,
    float ArmLength,
    Vector2 ShoulderFront,
    Vector2 ShoulderBack,
    Vector2 Neck,
    float HipSpread,
    float Lean,
    float WeaponScale,
    float Stride);

/// <summary>Where the hands and business ends sit on a weapon, in its own frame (world units from its pivot, y up).</summary>
public sealed record WeaponGeometry(
    float SecondGrip, // second hand (axe haft, gun barrel) as a distance along the weapon's axis
    Vector2 Tip);     // staff head, gun muzzle, or the bow's top tip (the bottom tip mirrors it)

/// <summary>A race's body carrying one weapon: its parts, measurements and weapon geometry, posed by <see cref="RigPoser"/>.</summary>
public sealed class RigDefinition : IRig
{
    public string Name { get; }
    public string Race { get; }
    public Weapon Weapon { get; }
    /// <summary>Parts in draw order, back to front.</summary>
    public IReadOnlyList<RigPart> Parts { get; }
    public int PartCount => Parts.Count;
    public RaceBody Body { get; }
    public WeaponGeometry WeaponGeometry { get; }

    internal RigDefinition(string race, Weapon weapon, RaceBody body, WeaponGeometry geometry, IReadOnlyList<RigPart> parts)
    {
        Race = race;
        Weapon = weapon;
        Name = NameOf(race, weapon);
        Body = body;
        WeaponGeometry = geometry;
        Parts = parts;
    }

    public bool Pose(string state, float timeInState, Span<PartPose> output) => RigPoser.Pose(this, state, timeInState, output);

    public override string ToString() => Name;

    /// <summary>"Race.Weapon", the rig's name.</summary>
    public static string NameOf(string race, Weapon weapon) => $"{race}.{weapon}";

    internal int IndexOf(PartSlot slot)
    {
        for (int i = 0; i < Parts.Count; i++)
            if (Parts[i].Slot == slot) return i;
        return -1;
    }
}
