using System.Numerics;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Game.Rigs;

/// <summary>The twenty unit rigs, "Race.Weapon", built from the part SVGs' measurements.</summary>
public static class RigLibrary
{
    public static readonly IReadOnlyList<string> Races = ["Human", "Dwarf", "Elf", "Orc"];

    // Sprite sizes and joints in art pixels (100 = 1 world unit), read off the SVGs:
    // (width, height, pivot x, pivot y). Limb pivots are the shoulder/hip; the hand or sole
    // sits straight below the pivot at the race's arm or leg length.
    static readonly Dictionary<string, (float W, float H, float Px, float Py)> Sprites = new()
    {
        ["Units/Human/head"] = (64, 64, 30, 56),
        ["Units/Human/torso"] = (60, 56, 30, 50),
        ["Units/Human/arm"] = (24, 44, 12, 8),
        ["Units/Human/leg"] = (32, 50, 14, 6),

        ["Units/Dwarf/head"] = (72, 72, 34, 44),
        ["Units/Dwarf/torso"] = (68, 50, 34, 46),
        ["Units/Dwarf/arm"] = (26, 40, 13, 8),
        ["Units/Dwarf/leg"] = (34, 38, 15, 5),

        ["Units/Elf/head"] = (62, 62, 28, 54),
        ["Units/Elf/torso"] = (48, 60, 24, 55),
        ["Units/Elf/arm"] = (18, 50, 9, 6),
        ["Units/Elf/leg"] = (30, 62, 12, 5),

        ["Units/Orc/head"] = (66, 64, 28, 56),
        ["Units/Orc/torso"] = (80, 74, 38, 66),
        ["Units/Orc/arm"] = (34, 62, 17, 12),
        ["Units/Orc/leg"] = (40, 60, 18, 6),

        ["Weapons/sword"] = (20, 84, 10, 72),
        ["Weapons/shield"] = (48, 58, 24, 30),
        ["Weapons/greataxe"] = (48, 99.2f, 24, 86.4f),
        ["Weapons/bow"] = (30, 96, 20, 48),
        ["Weapons/bowstring"] = (4, 54, 2, 2),
        ["Weapons/gun"] = (92, 28, 31, 17),
        ["Weapons/muzzle_flash"] = (36, 28, 1, 14),
        ["Weapons/staff"] = (30, 124, 15.5f, 78),
        ["Fx/arrow"] = (64, 12, 2, 6),
        ["Fx/heal_orb"] = (40, 40, 20, 20),
    };

    static readonly Dictionary<string, RaceBody> Bodies = new()
    {
        // Human: medium build, about 1.5 tall with the plume.
        ["Human"] = new RaceBody("Human", LegLength: 0.42f, ArmLength: 0.28f,
            ShoulderFront: new(0.07f, 0.39f), ShoulderBack: new(-0.07f, 0.39f), Neck: new(0f, 0.46f),
            HipSpread: 0.03f, Lean: 0f, WeaponScale: 1f, Stride: 0.5f),
        // Dwarf: stubby legs, barrel chest, about 1.15 tall.
        ["Dwarf"] = new RaceBody("Dwarf", LegLength: 0.30f, ArmLength: 0.235f,
            ShoulderFront: new(0.10f, 0.35f), ShoulderBack: new(-0.10f, 0.35f), Neck: new(0f, 0.40f),
            HipSpread: 0.05f, Lean: 0f, WeaponScale: 0.85f, Stride: 0.6f),
        // Elf: long legs, slim, about 1.55 tall.
        ["Elf"] = new RaceBody("Elf", LegLength: 0.545f, ArmLength: 0.35f,
            ShoulderFront: new(0.05f, 0.46f), ShoulderBack: new(-0.05f, 0.46f), Neck: new(0f, 0.51f),
            HipSpread: 0.025f, Lean: 0f, WeaponScale: 1f, Stride: 0.42f),
        // Orc: bulky, hunched forward, about 1.7 tall.
        ["Orc"] = new RaceBody("Orc", LegLength: 0.515f, ArmLength: 0.38f,
            ShoulderFront: new(0.12f, 0.52f), ShoulderBack: new(-0.10f, 0.52f), Neck: new(0.06f, 0.60f),
            HipSpread: 0.05f, Lean: -0.06f, WeaponScale: 1.12f, Stride: 0.45f),
    };

    static readonly Dictionary<Weapon, WeaponGeometry> Geometry = new()
    {
        [Weapon.SwordShield] = new WeaponGeometry(0f, new Vector2(0f, 0.70f)),
        [Weapon.TwoHanded] = new WeaponGeometry(0.19f, new Vector2(0f, 0.76f)),
        [Weapon.Bow] = new WeaponGeometry(0f, new Vector2(-0.13f, 0.43f)),
        [Weapon.Gun] = new WeaponGeometry(0.27f, new Vector2(0.59f, 0.085f)),
        [Weapon.Staff] = new WeaponGeometry(0f, new Vector2(0f, 0.63f)),
    };

    static readonly Dictionary<string, RigDefinition> Rigs = BuildAll();

    public static IReadOnlyList<string> Names { get; } = Rigs.Keys.ToArray();

    /// <summary>The rig of a race carrying a weapon.</summary>
    public static RigDefinition Get(string race, Weapon weapon) =>
        TryGet(race, weapon, out var rig) ? rig : throw new KeyNotFoundException($"No rig for race '{race}' with {weapon}.");

    public static bool TryGet(string race, Weapon weapon, out RigDefinition rig) =>
        Rigs.TryGetValue(RigDefinition.NameOf(race, weapon), out rig!);

    public static RigDefinition Get(string rigName) =>
        Rigs.TryGetValue(rigName, out var rig) ? rig : throw new KeyNotFoundException($"No rig named '{rigName}'.");

    public static bool TryGet(string rigName, out RigDefinition rig) => Rigs.TryGetValue(rigName, out rig!);

    /// <summary>The named rig's parts standing at rest, weapon in hand (the card pictures); null for no such rig.</summary>
    public static PartPose[]? RestPoses(string rigName)
    {
        if (!TryGet(rigName, out var rig)) return null;
        var poses = new PartPose[rig.PartCount];
        rig.Pose(AnimationStates.Idle, 0f, poses);
        return poses;
    }

    /// <summary>Every sprite name the rigs use, with the world size the rigs expect it to have.</summary>
    public static IEnumerable<(string Sprite, Vector2 Size)> SpriteSizes()
    {
        var seen = new HashSet<string>();
        foreach (var rig in Rigs.Values)
            foreach (var p in rig.Parts)
                if (seen.Add(p.Sprite))
                    yield return (p.Sprite, p.Size);
    }

    static Dictionary<string, RigDefinition> BuildAll()
    {
        var rigs = new Dictionary<string, RigDefinition>(StringComparer.Ordinal);
        foreach (var race in Races)
            foreach (var weapon in Enum.GetValues<Weapon>())
            {
                var rig = new RigDefinition(race, weapon, Bodies[race], Geometry[weapon], PartsFor(race, weapon));
                rigs.Add(rig.Name, rig);
            }
        return rigs;
    }

    static RigPart Part(PartSlot slot, string sprite, string geometryKey)
    {
        var (w, h, px, py) = Sprites[geometryKey];
        return new RigPart(slot, sprite, new Vector2(w / 100f, h / 100f), new Vector2(px / w, py / h));
    }

    static RigPart[] PartsFor(string race, Weapon weapon)
    {
        string u = $"Units/{race}/";
        RigPart armBack = Part(PartSlot.ArmBack, u + "arm_back", u + "arm");
        RigPart armFront = Part(PartSlot.ArmFront, u + "arm_front", u + "arm");
        RigPart legBack = Part(PartSlot.LegBack, u + "leg_back", u + "leg");
        RigPart legFront = Part(PartSlot.LegFront, u + "leg_front", u + "leg");
        RigPart torso = Part(PartSlot.Torso, u + "torso", u + "torso");
        RigPart head = Part(PartSlot.Head, u + "head", u + "head");

        RigPart W(string name) => Part(PartSlot.Weapon, "Weapons/" + name, "Weapons/" + name);

        // Draw order, back to front. The far arm sits behind the body; what it holds out in
        // front (shield, bow) is drawn over the torso, and the near arm's weapon just under its fist.
        return weapon switch
        {
            // Facing right, the near arm is the sword arm; the far arm holds the shield out in front of the body.
            Weapon.SwordShield =>
            [
                armBack, legBack, legFront, torso, head,
                Part(PartSlot.Shield, "Weapons/shield", "Weapons/shield"),
                W("sword"), armFront,
            ],
            Weapon.TwoHanded => [armBack, legBack, legFront, torso, head, W("greataxe"), armFront],
            // The near arm holds the bow out; the far arm draws, its hand behind the head, so the
            // string passes behind the body while the arrow lies along the cheek, easy to read.
            Weapon.Bow =>
            [
                armBack, legBack, legFront,
                Part(PartSlot.StringTop, "Weapons/bowstring", "Weapons/bowstring"),
                Part(PartSlot.StringBottom, "Weapons/bowstring", "Weapons/bowstring"),
                torso, head,
                Part(PartSlot.Arrow, "Fx/arrow", "Fx/arrow"),
                W("bow"), armFront,
            ],
            Weapon.Gun =>
            [
                armBack, legBack, legFront, torso, head, W("gun"),
                Part(PartSlot.Flash, "Weapons/muzzle_flash", "Weapons/muzzle_flash"),
                armFront,
            ],
            Weapon.Staff =>
            [
                armBack, legBack, legFront, torso, head, W("staff"),
                Part(PartSlot.Glow, "Fx/heal_orb", "Fx/heal_orb"),
                armFront,
            ],
            _ => throw new ArgumentOutOfRangeException(nameof(weapon)),
        };
    }
}
