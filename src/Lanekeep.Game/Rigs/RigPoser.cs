/*
 * Turns a rig, a state name and a time into one PartPose per rig part. Pose is the entry: Evaluate
 * gives a P, either sampled from a key timeline for one-shots or computed from sines for the idle,
 * walk and victory loops, and Pose then places hips, shoulders, hands and weapon in that order,
 * since each step builds on the one before. The timelines are built once per weapon and shared by
 * later calls, so nothing may write to them. Duration and ImpactTime describe the same motions to
 * callers and must stay in step with the keys.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using static Lanekeep.Game.Rigs.AnimationStates;

namespace Lanekeep.Game.Rigs;

/// <summary>
/// Poses a rig for one of the <see cref="AnimationStates"/> at a time into that state. walk, idle and
/// victory loop; the rest play once and hold their last pose. A state it does not know poses as idle
/// and is reported to the caller. Pure maths, no allocation per call.
/// </summary>
public static class RigPoser
{
    public static IReadOnlyList<string> States => All;

    /// <summary>
    /// Cycle lengths in seconds, read both by Duration and by the pose methods that wrap time, so
    /// changing one here keeps the two in agreement.
    /// </summary>
    public const float WalkCycle = 0.8f;
    public const float IdleCycle = 2.4f;
    public const float VictoryCycle = 1.0f;

    /// <summary>
    /// An unknown state counts as looping because Pose shows it as idle; Duration falls through to
    /// IdleCycle for the same reason.
    /// </summary>
    public static bool IsLooping(string state) => AnimationStates.IsLooping(state) || !IsKnown(state);

    /// <summary>Length of one cycle (loops) or of the motion before the hold (one-shots).</summary>
    public static float Duration(string state) => state switch
    {
        Walk => WalkCycle,
        Victory => VictoryCycle,
        Attack1Hand or Attack2Hand => 0.5f,
        AttackShield => 0.45f,
        Block => 0.2f,
        Die => 0.6f,
        AttackBow or AttackGun => 0.6f,
        _ => IdleCycle,
    };

    /// <summary>When, into a one-shot, the blow lands, the shot leaves or the heal goes out
    /// (for syncing damage or projectiles); 0 for states with no such moment.</summary>
    public static float ImpactTime(RigDefinition rig, string state)
    {
        ArgumentNullException.ThrowIfNull(rig);
        bool ranged = state is AttackBow or AttackGun;
        // A staff casts for melee and ranged attacks alike, matching Tables, where its Chop and
        // Shoot are both Cast. Its shield bash is not a cast and goes on to BashHit.
        if (rig.Weapon == Weapon.Staff && (ranged || state is Attack1Hand or Attack2Hand)) return CastRelease;
        if (ranged && rig.Weapon == Weapon.Bow) return BowRelease;
        if (ranged && rig.Weapon == Weapon.Gun) return GunFire;
        // A ranged state on a weapon that cannot shoot plays the chop, so it lands at ChopHit:
        // SwordShield with AttackBow gives 0.34.
        return state switch
        {
            Attack1Hand or Attack2Hand or AttackBow or AttackGun => ChopHit,
            AttackShield => BashHit,
            _ => 0f,
        };
    }

    /// <summary>
    /// These moments are key times in the timelines as well as ImpactTime's answers, so editing one
    /// moves the motion and the reported hit together. Each must stay between its neighbouring
    /// keys: BowRelease lies between 0.42 and 0.47, ChopHit between 0.22 and 0.5.
    /// </summary>
    const float BowRelease = 0.44f;
    const float ChopHit = 0.34f;
    const float BashHit = 0.27f;
    const float CastRelease = 0.3f;
    const float GunFire = 0.25f;
    /// <summary>
    /// The flash shows from GunFire for this long, 0.25 up to 0.32 s.
    /// </summary>
    const float FlashTime = 0.07f;
    /// <summary>
    /// The ground point the whole body turns about when it falls. It lies behind the root, as
    /// forward is +X.
    /// </summary>
    static readonly Vector2 FallPivot = new(-0.12f, 0f);

    // One key pose. Angles in radians, counter-clockwise; limbs at 0 hang straight down and
    // positive swings them forward. Weapon and shield angles are absolute (0 = the sprite upright,
    // for a gun: pointing forward) before the torso lean is added.
    struct P
    {
        /// <summary>
        /// RootX and RootY shift the hips, Fall turns the finished body, Lean tilts the torso on
        /// top of the body's own lean, and Head is relative to the torso. With forward at +X, a
        /// negative Lean tips forward.
        /// </summary>
        public float RootX, RootY, Fall, Lean, Head;
        /// <summary>
        /// Leg angles do not take the torso lean; arm angles do.
        /// </summary>
        public float LegF, LegB;
        public float Main, Other;   // the arm holding the weapon, and the other one
        public float Wpn, Shield;
        /// <summary>
        /// Arrow is an opacity, Draw acts as a switch at 0.5 that puts the string in the hand, and
        /// Glow drives both the size and the opacity of the glow.
        /// </summary>
        public float Arrow, Draw, Glow;
        public float Lift;          // raises the body after a fall, so it lies on the ground not in it
        /// <summary>
        /// A new P starts with Alpha 0, which is invisible, so each stance sets it to 1.
        /// </summary>
        public float Alpha;

        /// <summary>
        /// Each field is listed by hand: one left out would be 0 in every blended pose. Angles
        /// blend as plain numbers, not by the shortest turn, so an arm going from 0.35 to 3.15
        /// swings up through the front.
        /// </summary>
        public static P Lerp(in P a, in P b, float t) => new()
        {
            RootX = L(a.RootX, b.RootX, t), RootY = L(a.RootY, b.RootY, t), Fall = L(a.Fall, b.Fall, t),
            Lean = L(a.Lean, b.Lean, t), Head = L(a.Head, b.Head, t),
            LegF = L(a.LegF, b.LegF, t), LegB = L(a.LegB, b.LegB, t),
            Main = L(a.Main, b.Main, t), Other = L(a.Other, b.Other, t),
            Wpn = L(a.Wpn, b.Wpn, t), Shield = L(a.Shield, b.Shield, t),
            Arrow = L(a.Arrow, b.Arrow, t), Draw = L(a.Draw, b.Draw, t), Glow = L(a.Glow, b.Glow, t),
            Alpha = L(a.Alpha, b.Alpha, t), Lift = L(a.Lift, b.Lift, t),
        };

        static float L(float a, float b, float t) => a + (b - a) * t;
    }

    /// <summary>
    /// Ease belongs to the stretch that ends at this key, not the one that starts there.
    /// </summary>
    readonly record struct Key(float T, P Pose, bool Ease = true);

    // ---- stances and timelines, per weapon ----

    static P Stance(Weapon w) => w switch
    {
        Weapon.SwordShield => new P { Main = 0.35f, Wpn = -0.6f, Other = 0.75f, Shield = 0.05f, LegF = 0.12f, LegB = -0.12f, Alpha = 1 },
        Weapon.TwoHanded => new P { Main = 0.55f, Wpn = -0.5f, LegF = 0.15f, LegB = -0.15f, Alpha = 1 },
        Weapon.Bow => new P { Main = 0.5f, Wpn = 0.15f, Other = 0.1f, LegF = 0.12f, LegB = -0.12f, Alpha = 1 },
        Weapon.Gun => new P { Main = 0.5f, Wpn = 0.6f, LegF = 0.12f, LegB = -0.12f, Alpha = 1 },
        _ => new P { Main = 0.5f, Wpn = -0.12f, Other = 0.15f, LegF = 0.12f, LegB = -0.12f, Alpha = 1 },
    };

    /// <summary>
    /// Stance, wind-up, hit, follow-through. P is a struct, so each assignment copies a pose and
    /// only the fields named afterwards differ from it.
    /// </summary>
    static Key[] Chop(Weapon w)
    {
        var s = Stance(w);
        // Per weapon: the weapon's angle when raised and when it lands.
        (float up, float down) = w switch
        {
            Weapon.SwordShield => (0.7f, -1.9f),
            Weapon.TwoHanded => (0.9f, -1.95f),
            Weapon.Bow => (0.6f, -1.0f),
            Weapon.Gun => (1.3f, -0.5f),
            _ => (0.5f, -1.2f),
        };
        // Main at 3.15 is about half a turn from hanging, so the arm points straight up.
        var wind = s; wind.Main = 3.15f; wind.Wpn = up; wind.Lean = 0.1f; wind.LegF = 0.05f; wind.LegB = -0.2f; wind.RootX = -0.03f; wind.Head = 0.08f;
        var hit = s; hit.Main = 1.3f; hit.Wpn = down; hit.Lean = -0.16f; hit.LegF = 0.38f; hit.LegB = -0.25f; hit.RootX = 0.07f; hit.Head = -0.1f;
        // Copied from the hit rather than the stance, so the lunge of the legs and root stays in
        // the pose that is held at the end.
        var follow = hit; follow.Main = 1.05f; follow.Wpn = down - 0.12f; follow.Lean = -0.12f;
        if (w == Weapon.SwordShield) { wind.Other = 1.0f; hit.Other = 0.55f; follow.Other = 0.6f; }
        // At t = 0.28, halfway from 0.22 to ChopHit, the eased blend is also 0.5 and Main is (3.15
        // + 1.3) / 2 = 2.225.
        return [new(0, s), new(0.22f, wind), new(ChopHit, hit), new(0.5f, follow)];
    }

    /// <summary>
    /// The body steps in the same way for all weapons. With a shield the far arm does the thrust;
    /// otherwise the main arm shoves the weapon.
    /// </summary>
    static Key[] Bash(Weapon w)
    {
        var s = Stance(w);
        var back = s; back.Lean = 0.07f; back.RootX = -0.04f; back.LegF = 0.05f; back.LegB = -0.2f;
        var hit = s; hit.Lean = -0.2f; hit.RootX = 0.15f; hit.LegF = 0.42f; hit.LegB = -0.3f; hit.Head = -0.05f;
        if (w == Weapon.SwordShield)
        {
            back.Other = 0.45f; back.Shield = 0.12f; back.Main = 0.1f;
            hit.Other = 1.45f; hit.Shield = -0.18f; hit.Main = 0.05f;
        }
        else
        {
            // Offsets from the stance, so each weapon keeps its own resting angle as the base of
            // the shove.
            back.Main = s.Main - 0.3f; back.Wpn = s.Wpn + 0.2f;
            hit.Main = 1.45f; hit.Wpn = s.Wpn - 0.35f;
        }
        // The held pose goes 30% of the way back to the stance: Lean from -0.2 to -0.14, RootX
        // from 0.15 to 0.105.
        var after = P.Lerp(hit, s, 0.3f);
        return [new(0, s), new(0.15f, back), new(BashHit, hit), new(0.45f, after)];
    }

    /// <summary>
    /// Two keys only: the guard is up at 0.2 s, the value Duration gives for Block, and Sample
    /// holds it from then on.
    /// </summary>
    static Key[] Guard(Weapon w)
    {
        var s = Stance(w);
        var g = s; g.LegF = 0.32f; g.LegB = -0.3f; g.Lean = -0.06f; g.Head = -0.04f;
        switch (w)
        {
            case Weapon.SwordShield: g.Other = 1.35f; g.Shield = 0f; g.Main = 0.25f; g.Wpn = 0.25f; break;
            // Close to a quarter turn clockwise from upright, so the weapon lies nearly level.
            case Weapon.TwoHanded: g.Main = 1.9f; g.Wpn = -1.45f; break;
            case Weapon.Gun: g.Main = 1.55f; g.Wpn = 0.55f; break;
            case Weapon.Bow: g.Main = 1.5f; g.Wpn = 0f; g.Other = 0.8f; break;
            default: g.Main = 1.5f; g.Wpn = -0.2f; g.Other = 1.2f; break;
        }
        return [new(0, s), new(0.2f, g)];
    }

    /// <summary>
    /// Used for bow and gun only; Tables gives the other weapons Cast or Chop for their ranged
    /// states.
    /// </summary>
    static Key[] Shoot(Weapon w)
    {
        var s = Stance(w);
        if (w == Weapon.Bow)
        {
            var raise = s; raise.Main = 1.72f; raise.Wpn = 0.15f; raise.Other = -0.45f; raise.Lean = 0.03f; raise.Draw = 1; raise.Arrow = 1;
            var nock = raise; nock.Other = -0.55f;
            var full = raise; full.Other = -1.35f; full.Lean = 0.07f; full.Head = 0.04f; full.Main = 1.78f;
            // Draw and Arrow drop from 1 to 0 between 0.44 and 0.47, so the string leaves the hand
            // about halfway, near 0.455, while the arrow fades out.
            var loose = full; loose.Other = -1.75f; loose.Draw = 0; loose.Arrow = 0; loose.Main = 1.7f;
            var settle = loose; settle.Other = -1.0f; settle.Main = 1.55f; settle.Lean = 0.02f;
            // The full draw appears at both 0.42 and BowRelease, which holds the bow still just
            // before the shot.
            return [new(0, s), new(0.12f, raise), new(0.16f, nock), new(0.42f, full), new(BowRelease, full, false),
                    new(0.47f, loose), new(0.6f, settle)];
        }
        var aim = s; aim.Main = 1.48f; aim.Wpn = 0f; aim.Lean = -0.03f;
        var kick = aim; kick.Wpn = 0.38f; kick.Main = 1.3f; kick.RootX = -0.05f; kick.Lean = 0.1f; kick.Head = 0.08f;
        var settleG = aim; settleG.Wpn = 0.06f;
        // The aim appears at 0.18 and again at GunFire, so the barrel is steady when the shot
        // leaves and the kick follows it, peaking at 0.3.
        return [new(0, s), new(0.18f, aim), new(GunFire, aim), new(0.3f, kick), new(0.55f, settleG)];
    }

    /// <summary>
    /// Serves a staff's melee and ranged attacks. Glow grows to 0.6 as the staff rises, peaks at 1
    /// on CastRelease, and is back at 0 by 0.5 s.
    /// </summary>
    static Key[] Cast()
    {
        var s = Stance(Weapon.Staff);
        var up = s; up.Main = 2.55f; up.Wpn = 0.15f; up.Other = 1.3f; up.Lean = 0.06f; up.Head = 0.08f; up.Glow = 0.6f;
        var push = s; push.Main = 1.85f; push.Wpn = -0.4f; push.Other = 1.55f; push.Lean = -0.08f; push.Glow = 1f; push.RootX = 0.03f;
        var end = s; end.Main = 1.0f; end.Wpn = -0.2f; end.Other = 0.5f; end.Glow = 0f;
        return [new(0, s), new(0.17f, up), new(CastRelease, push), new(0.5f, end)];
    }

    static Key[] Fall(Weapon w)
    {
        var s = Stance(w);
        // The arms are thrown out from the weapon's own stance, hence += and not fixed angles.
        var hit = s; hit.Lean = 0.15f; hit.Head = 0.25f; hit.RootX = -0.04f; hit.Main += 0.5f; hit.Other += 0.6f; hit.Alpha = 0.9f;
        // Fall of 1.48 radians is about 85 degrees, counter-clockwise, so the body tips over
        // backwards and ends almost flat.
        var down = s; down.Fall = 1.48f; down.Lift = 0.12f; down.Lean = 0.05f; down.Head = 0.15f;
        down.Main = 2.1f; down.Other = 2.4f; down.LegF = 0.45f; down.LegB = 0.2f; down.Wpn = s.Wpn + 0.9f; down.Shield = s.Shield + 0.6f;
        // The body stays faintly visible in the held pose; it does not fade out completely.
        down.Alpha = 0.3f;
        return [new(0, s), new(0.12f, hit), new(0.6f, down)];
    }

    sealed class Timelines
    {
        public required Key[] Chop, Bash, Guard, Shoot, Fall;
    }

    /// <summary>
    /// Filled once for each declared Weapon, which is what spares Pose from allocating. A new enum
    /// member gets its timelines here, with the fallback arms of Stance and the other switches
    /// unless it is given its own.
    /// </summary>
    static readonly Dictionary<Weapon, Timelines> Tables = Enum.GetValues<Weapon>().ToDictionary(w => w, w => new Timelines
    {
        Chop = w == Weapon.Staff ? Cast() : Chop(w),
        Bash = Bash(w),
        Guard = Guard(w),
        Shoot = w is Weapon.Bow or Weapon.Gun ? Shoot(w) : w == Weapon.Staff ? Cast() : Chop(w),
        Fall = Fall(w),
    });

    // ---- evaluation ----

    static P Evaluate(Weapon w, RaceBody body, string state, float t)
    {
        // Looked up before the state is examined, so a Weapon value that is not declared in the
        // enum throws for loops too.
        var tl = Tables[w];
        switch (state)
        {
            case Walk: return WalkPose(w, body, t);
            case Victory: return VictoryPose(w, t);
            case Attack1Hand:
            case Attack2Hand: return Sample(tl.Chop, t);
            case AttackShield: return Sample(tl.Bash, t);
            case Block: return Sample(tl.Guard, t);
            case Die: return Sample(tl.Fall, t);
            case AttackBow:
            case AttackGun: return Sample(tl.Shoot, t);
            default: return IdlePose(w, t);
        }
    }

    /// <summary>
    /// Finds the stretch of keys that holds t and blends across it. Keys must be in rising time
    /// order, as the first one at or after t ends the search.
    /// </summary>
    static P Sample(Key[] keys, float t)
    {
        if (!(t > keys[0].T)) return keys[0].Pose; // also catches NaN
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].T)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.T - a.T;
                float u = span > 0 ? (t - a.T) / span : 1f;
                // Smoothstep: motion starts and stops gently at each key. A u of 0.25 becomes
                // 0.0625 * 2.5 = 0.156, while 0.5 stays 0.5.
                if (b.Ease) u = u * u * (3 - 2 * u);
                return P.Lerp(a.Pose, b.Pose, u);
            }
        }
        // Past the last key the final pose holds, however long the state lasts.
        return keys[^1].Pose;
    }

    /// <summary>
    /// Brings a time into one cycle. The remainder keeps the sign of t, so -0.1 with a cycle of 0.8
    /// gives -0.1 and then 0.7.
    /// </summary>
    static float Wrap(float t, float cycle)
    {
        if (!float.IsFinite(t)) return 0f;
        float r = t % cycle;
        return r < 0 ? r + cycle : r;
    }

    static P IdlePose(Weapon w, float t)
    {
        var p = Stance(w);
        // One full sine per cycle, so the end meets the start. At t = 0 it is 0 and the pose is
        // exactly the stance, which is also the first key of each one-shot.
        float b = GameMath.Sin(Wrap(t, IdleCycle) / IdleCycle * MathF.Tau);
        p.Lean += 0.018f * b;
        p.Head -= 0.03f * b;
        p.Main += 0.035f * b;
        p.Other -= 0.04f * b;
        p.Wpn += 0.02f * b;
        return p;
    }

    static P WalkPose(Weapon w, RaceBody body, float t)
    {
        var p = Stance(w);
        float ph = Wrap(t, WalkCycle) / WalkCycle * MathF.Tau;
        float s = GameMath.Sin(ph);
        float a = body.Stride;
        // The legs take opposite angles scaled by the body's stride. At t = 0.2, a quarter cycle,
        // s is 1 and they stand at +Stride and -Stride.
        p.LegF = a * s;
        p.LegB = -a * s;
        p.Lean = -0.06f;
        // Twice the phase, so the head nods once per step and not once per pair of steps.
        p.Head = 0.03f * GameMath.Sin(2 * ph);
        // Arms swing against the legs; a weapon arm swings less, a shield arm barely.
        p.Main += -0.12f * s;
        p.Wpn += -0.05f * s;
        p.Other += (w == Weapon.SwordShield ? 0.1f : 0.35f) * s; // a shield arm barely
        return p;
    }

    static P VictoryPose(Weapon w, float t)
    {
        var p = Stance(w);
        float u = Wrap(t, VictoryCycle) / VictoryCycle;
        const float air = 0.45f;
        // Half a sine over the first 45% of the cycle, then 0 while standing. It starts and ends
        // at 0, so the hop has no jump; its top is at u = 0.225, where RootY is 0.16.
        float hop = u < air ? GameMath.Sin(u / air * MathF.PI) : 0f;
        float wave = GameMath.Sin(u * MathF.Tau);
        p.RootY = 0.16f * hop;
        p.LegF = 0.12f + 0.3f * hop;
        p.LegB = -0.12f - 0.12f * hop;
        p.Head = 0.12f;
        p.Lean = 0.05f;
        p.Main = 2.85f + 0.12f * wave;
        p.Other = 2.55f - 0.12f * wave;
        p.Wpn = w switch
        {
            Weapon.Gun => 1.2f,
            Weapon.Bow => -0.1f,
            _ => 0.15f + 0.1f * wave,
        };
        p.Shield = 0.15f;
        // A full wave per cycle keeps the glow between 0.2 and 0.8 and lets it loop.
        if (w == Weapon.Staff) p.Glow = 0.5f + 0.3f * wave;
        return p;
    }

    // ---- forward kinematics ----

    static Vector2 Rot(Vector2 v, float a)
    {
        float c = GameMath.Cos(a), s = GameMath.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // Where a limb's end is, hanging from its joint at an angle (0 = straight down).
    static Vector2 Reach(Vector2 joint, float length, float angle) =>
        joint + new Vector2(GameMath.Sin(angle), -GameMath.Cos(angle)) * length;

    /// <summary>
    /// The inverse of Reach: straight below gives 0, straight ahead gives a quarter turn. Points
    /// that almost coincide have no direction and give 0.
    /// </summary>
    static float AngleTo(Vector2 from, Vector2 to)
    {
        var d = to - from;
        return d.LengthSquared() < 1e-10f ? 0f : GameMath.Atan2(d.X, -d.Y);
    }

    // Angle for an arm of the given length at the shoulder so its hand lands on the line
    // grip + t*axis, as near as it can to t = preferred.
    static float ArmOnLine(Vector2 shoulder, float length, Vector2 grip, Vector2 axis, float preferred)
    {
        var m = grip - shoulder;
        float b = Vector2.Dot(m, axis);
        float c = m.LengthSquared() - length * length;
        // Solves |m + t*axis| = length, which is t*t + 2bt + c = 0 only when axis has length 1. A
        // negative disc means the line is out of the arm's reach.
        float disc = b * b - c;
        float t;
        if (disc >= 0)
        {
            float r = MathF.Sqrt(disc);
            float t1 = -b - r, t2 = -b + r;
            t = MathF.Abs(t1 - preferred) < MathF.Abs(t2 - preferred) ? t1 : t2;
        }
        else t = -b;
        // Keeps the hand near its usual grip: a preferred value of 0.3 allows 0.12 to 0.48. After
        // clamping, the arm may only point at the spot and not touch it.
        t = Math.Clamp(t, preferred - 0.18f, preferred + 0.18f);
        return AngleTo(shoulder, grip + axis * t);
    }

    /// <summary>Fills the rig's parts for the state; false (posed as idle) when the state is not one of <see cref="AnimationStates"/>.</summary>
    public static bool Pose(RigDefinition rig, string state, float timeInState, Span<PartPose> output)
    {
        ArgumentNullException.ThrowIfNull(rig);
        // A longer span is accepted; entries past PartCount are left untouched.
        if (output.Length < rig.PartCount)
            throw new ArgumentException($"Need room for {rig.PartCount} parts.", nameof(output));
        bool known = IsKnown(state);
        // The state is replaced after known is taken, so the slot checks below see Idle while the
        // caller still gets false.
        if (!known) state = Idle;
        // Negative, infinite and NaN times all pose as the start of the state.
        float t = float.IsFinite(timeInState) ? Math.Max(0f, timeInState) : 0f;

        var body = rig.Body;
        var w = rig.Weapon;
        var p = Evaluate(w, body, state, t);
        float ws = body.WeaponScale;

        // Hips ride at the height of the straighter leg so a foot is always on the ground.
        float hipY = body.LegLength * MathF.Max(GameMath.Cos(p.LegF), GameMath.Cos(p.LegB));
        var hip = new Vector2(p.RootX, hipY + p.RootY);
        float lean = body.Lean + p.Lean;
        var hipFront = hip + new Vector2(body.HipSpread, 0);
        var hipBack = hip - new Vector2(body.HipSpread, 0);
        var shoulderF = hip + Rot(body.ShoulderFront, lean);
        var shoulderB = hip + Rot(body.ShoulderBack, lean);
        var neck = hip + Rot(body.Neck, lean);

        // The near arm always carries the weapon; the far arm holds a shield, draws a bow or steadies a haft.
        float armF = p.Main + lean, armB = p.Other + lean;
        var mainHand = Reach(shoulderF, body.ArmLength, armF);
        float wpnRot = p.Wpn + lean;

        // Weapons held in two hands pull the free arm onto the haft or barrel.
        if (w is Weapon.TwoHanded or Weapon.Gun)
        {
            // A gun's sprite points forward at angle 0 and the others stand upright, so the line
            // to grip runs along X for the gun and along Y for a haft.
            var axis = w == Weapon.Gun ? Rot(Vector2.UnitX, wpnRot) : Rot(new Vector2(0, 1), wpnRot);
            // Replaces the angle from p.Other, so Other has no effect for these two weapons.
            armB = ArmOnLine(shoulderB, body.ArmLength, mainHand, axis, rig.WeaponGeometry.SecondGrip * ws);
        }

        // Must follow the grip step, because the shield, string and arrow are placed from this
        // hand.
        var backHand = Reach(shoulderB, body.ArmLength, armB);
        float alpha = Math.Clamp(p.Alpha, 0f, 1f);

        for (int i = 0; i < rig.PartCount; i++)
        {
            var part = rig.Parts[i];
            var pose = new PartPose { Sprite = part.Sprite, Pivot = part.Pivot, Scale = 1f, Alpha = alpha };
            switch (part.Slot)
            {
                case PartSlot.LegBack: pose.Offset = hipBack; pose.Rotation = p.LegB; break;
                case PartSlot.LegFront: pose.Offset = hipFront; pose.Rotation = p.LegF; break;
                case PartSlot.Torso: pose.Offset = hip; pose.Rotation = lean; break;
                case PartSlot.Head: pose.Offset = neck; pose.Rotation = lean + p.Head; break;
                case PartSlot.ArmBack: pose.Offset = shoulderB; pose.Rotation = armB; break;
                case PartSlot.ArmFront: pose.Offset = shoulderF; pose.Rotation = armF; break;
                case PartSlot.Weapon: pose.Offset = mainHand; pose.Rotation = wpnRot; pose.Scale = ws; break;
                case PartSlot.Shield:
                    // The small offset is turned with the shield, so it keeps its place on the
                    // hand at any angle.
                    pose.Offset = backHand + Rot(new Vector2(0.04f, 0.02f), p.Shield + lean);
                    pose.Rotation = p.Shield + lean;
                    pose.Scale = ws;
                    break;
                case PartSlot.StringTop:
                case PartSlot.StringBottom:
                {
                    var tip = rig.WeaponGeometry.Tip * ws;
                    if (part.Slot == PartSlot.StringBottom) tip.Y = -tip.Y;
                    var tipWorld = mainHand + Rot(tip, wpnRot);
                    // With the string at rest both halves run to this point, level with the grip
                    // and in line with the tips, and so form one straight string.
                    var rest = mainHand + Rot(new Vector2(rig.WeaponGeometry.Tip.X * ws, 0), wpnRot);
                    var nock = p.Draw > 0.5f ? backHand : rest;
                    pose.Offset = tipWorld;
                    pose.Rotation = AngleTo(tipWorld, nock);
                    // StringLength is the length drawn at scale 1, so a distance of 0.6 gives 1.2
                    // and the half string just reaches the nock.
                    pose.Scale = Vector2.Distance(tipWorld, nock) / StringLength;
                    break;
                }
                case PartSlot.Arrow:
                {
                    // Tip just past the bow, nock toward the drawing hand; a long draw stretches it a little.
                    var grip = mainHand;
                    var along = grip - backHand;
                    float reach = along.Length();
                    var dir = reach > 1e-5f ? along / reach : Vector2.UnitX;
                    // A reach of 0.4 gives 0.6 / 0.62 and is held at 1; 0.5 gives 0.7 / 0.62 =
                    // 1.13. Below scale 1 the arrow would shrink as the hand nears the bow.
                    float scale = Math.Clamp((reach + ArrowPast) / ArrowLength, 1f, 1.15f);
                    // The offset is the tail end: at scale 1 it is 0.42 behind the grip, and at
                    // other scales it moves back so that the tip stays ArrowPast in front.
                    pose.Offset = grip + dir * (ArrowPast - ArrowLength * scale);
                    pose.Rotation = GameMath.Atan2(dir.Y, dir.X);
                    pose.Scale = scale;
                    pose.Alpha = alpha * Math.Clamp(p.Arrow, 0f, 1f);
                    break;
                }
                case PartSlot.Flash:
                {
                    var muzzle = mainHand + Rot(rig.WeaponGeometry.Tip * ws, wpnRot);
                    float since = t - GunFire;
                    // The or is part of the pattern, so the time limits apply to both states.
                    bool firing = state is AttackGun or AttackBow && since >= 0 && since < FlashTime;
                    pose.Offset = muzzle;
                    pose.Rotation = wpnRot;
                    // Shrinks from 1.1 towards 0.7 over the flash, being 0.9 at its middle.
                    // Outside it the part is still written, with Alpha 0.
                    pose.Scale = firing ? 1.1f - since / FlashTime * 0.4f : 1f;
                    pose.Alpha = firing ? alpha : 0f;
                    break;
                }
                case PartSlot.Glow:
                {
                    pose.Offset = mainHand + Rot(rig.WeaponGeometry.Tip * ws, wpnRot);
                    pose.Rotation = 0f;
                    float g = Math.Clamp(p.Glow, 0f, 1f);
                    // The shimmer repeats three times a second so looping states still loop.
                    pose.Scale = 0.55f + 0.5f * g + 0.06f * g * GameMath.Sin(t * 6f * MathF.PI);
                    pose.Alpha = alpha * g;
                    break;
                }
            }
            output[i] = pose;
        }

        // The fall is applied last, to finished parts, so the body turns as one rigid piece. A
        // point at (-0.12, 1) with Fall 1.48 goes to about (-1.12, 0.09), and Lift then raises it
        // to 0.21.
        if (p.Fall != 0f)
        {
            for (int i = 0; i < rig.PartCount; i++)
            {
                // Taken by reference so the changes land in the output and not in a copy.
                ref var q = ref output[i];
                q.Offset = FallPivot + Rot(q.Offset - FallPivot, p.Fall);
                q.Rotation += p.Fall;
                q.Offset.Y += p.Lift;
            }
        }
        return known;
    }

    const float StringLength = 0.5f;
    const float ArrowLength = 0.62f;
    const float ArrowPast = 0.2f; // how far the arrowhead stands out in front of the bow
}
