/*
 * Checks the poses that RigPoser computes for the rigs of RigLibrary: their limits, how loops
 * repeat and one-shots hold, where feet and heads end up, and when the arrow and the muzzle flash
 * show. Entry i of a pose array belongs to rig.Parts[i], so the tests find a part by its slot in
 * the rig and read the pose at the same index. Most go through the local Pose helper, which
 * allocates the array, and compare whole poses with AssertSame or SamePoses.
 */
using System.Numerics;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Rigs;

namespace Lanekeep.Game.Tests.Rigs;

public sealed class RigPoserTests
{
    /// <summary>
    /// Twelve samples, dense below 1 and sparse after it, with 4 standing for a state that has been
    /// left running.
    /// </summary>
    static readonly float[] Times = [0f, 0.05f, 0.13f, 0.21f, 0.3f, 0.34f, 0.45f, 0.52f, 0.61f, 0.8f, 1.37f, 4f];

    /// <summary>
    /// Crosses each rig with each state, so that a failure names the one pair that broke.
    /// </summary>
    public static TheoryData<string, string> RigsAndStates()
    {
        var data = new TheoryData<string, string>();
        foreach (var rig in RigLibrary.Names)
            foreach (var state in RigPoser.States)
                data.Add(rig, state);
        return data;
    }

    public static TheoryData<string> Rigs() => new(RigLibrary.Names);

    /// <summary>
    /// Drops the result that tells whether the state is known, so tests that care about it call the
    /// poser themselves. A new array for each call lets two poses be held side by side.
    /// </summary>
    static PartPose[] Pose(RigDefinition rig, string state, float t)
    {
        var poses = new PartPose[rig.PartCount];
        RigPoser.Pose(rig, state, t, poses);
        return poses;
    }

    /// <summary>
    /// Turns v counter-clockwise by a radians, with y pointing up: (0, -1) turned by a quarter
    /// circle becomes (1, 0).
    /// </summary>
    static Vector2 Rot(Vector2 v, float a) =>
        new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    [Fact]
    public void There_is_a_rig_for_every_race_and_weapon()
    {
        string[] races = ["Human", "Dwarf", "Elf", "Orc"];
        string[] weapons = ["SwordShield", "TwoHanded", "Bow", "Gun", "Staff"];
        // Four races times five weapons give 20 names. Both sides are sorted, so the order of the
        // library is free, but a missing, extra or doubled name fails.
        var expected = races.SelectMany(r => weapons.Select(w => $"{r}.{w}")).OrderBy(n => n);
        Assert.Equal(expected, RigLibrary.Names.OrderBy(n => n));
        Assert.All(RigLibrary.Names, n => Assert.Equal(n, RigLibrary.Get(n).Name));
    }

    [Theory]
    [MemberData(nameof(RigsAndStates))]
    public void Every_state_poses_finite_parts(string rigName, string state)
    {
        var rig = RigLibrary.Get(rigName);
        foreach (float t in Times)
        {
            var poses = new PartPose[rig.PartCount];
            // An unknown state would still fill the array with the idle pose, so only the returned
            // bool shows a state that is listed but not handled.
            Assert.True(RigPoser.Pose(rig, state, t, poses), $"{rigName} does not know {state}");
            foreach (var p in poses)
            {
                Assert.False(string.IsNullOrEmpty(p.Sprite));
                Assert.False(p.Sprite.EndsWith("#enemy"));
                Assert.True(float.IsFinite(p.Offset.X) && float.IsFinite(p.Offset.Y) && float.IsFinite(p.Rotation), $"{p.Sprite} at {t}");
                Assert.InRange(p.Pivot.X, 0f, 1f);
                Assert.InRange(p.Pivot.Y, 0f, 1f);
                Assert.InRange(p.Scale, 0.05f, 3f);
                Assert.InRange(p.Alpha, 0f, 1f);
                Assert.InRange(p.Offset.Length(), 0f, 3f);
            }
        }
    }

    [Theory]
    [InlineData("walk", RigPoser.WalkCycle)]
    [InlineData("victory", RigPoser.VictoryCycle)]
    [InlineData("idle", RigPoser.IdleCycle)]
    public void Loops_repeat_every_cycle(string state, float cycle)
    {
        foreach (var name in RigLibrary.Names)
        {
            var rig = RigLibrary.Get(name);
            // Three whole cycles later the pose must be the same, within the small tolerance of
            // SamePoses that absorbs float rounding.
            foreach (float t in new[] { 0.1f, 0.37f, 0.66f })
                AssertSame(Pose(rig, state, t), Pose(rig, state, t + 3 * cycle));
            // A frozen pose would pass the repeat check too, so the first part must also differ
            // between 10% and 35% of the cycle, in the sum of its height and rotation.
            Assert.NotEqual(Pose(rig, state, 0.1f * cycle)[0].Offset.Y + Pose(rig, state, 0.1f * cycle)[0].Rotation,
                            Pose(rig, state, 0.35f * cycle)[0].Offset.Y + Pose(rig, state, 0.35f * cycle)[0].Rotation);
        }
    }

    [Theory]
    [InlineData("attack-1hand")]
    [InlineData("attack-2hand")]
    [InlineData("attack-shield")]
    [InlineData("block")]
    [InlineData("die")]
    [InlineData("attack-bow")]
    [InlineData("attack-gun")]
    public void One_shots_move_then_hold_their_last_pose(string state)
    {
        foreach (var name in RigLibrary.Names)
        {
            var rig = RigLibrary.Get(name);
            float end = RigPoser.Duration(state);
            // Starts just past the end, so rounding at the boundary plays no part, and compares
            // with a moment about 30 later.
            AssertSame(Pose(rig, state, end + 0.01f), Pose(rig, state, end + 30f));
            // Holding still is not enough: a state that never moved would pass the check above, so
            // first and last pose must differ.
            Assert.False(SamePoses(Pose(rig, state, 0f), Pose(rig, state, end)), $"{name} does not move in {state}");
        }
    }

    [Fact]
    public void An_unknown_state_poses_as_idle_and_says_so()
    {
        var rig = RigLibrary.Get("Elf.Bow");
        var dance = new PartPose[rig.PartCount];
        // The result is false but the array is filled all the same, so a caller that ignores it
        // still has a figure to draw.
        Assert.False(rig.Pose("dance", 0.7f, dance));
        AssertSame(Pose(rig, "idle", 0.7f), dance);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void A_foot_stays_on_the_ground_while_walking_and_idling(string rigName)
    {
        var rig = RigLibrary.Get(rigName);
        for (float t = 0; t < 1.6f; t += 0.05f)
            foreach (var state in new[] { "walk", "idle" })
            {
                var poses = Pose(rig, state, t);
                float lowest = float.MaxValue;
                // A leg's offset is its upper joint; the foot lies LegLength below it, turned with
                // the leg. With a length of 0.4, no rotation and an offset height of 0.4, the foot
                // is at 0.
                for (int i = 0; i < rig.PartCount; i++)
                    if (rig.Parts[i].Slot is PartSlot.LegFront or PartSlot.LegBack)
                        lowest = MathF.Min(lowest, (poses[i].Offset + Rot(new Vector2(0, -rig.Body.LegLength), poses[i].Rotation)).Y);
                // Compared to two decimals. Only the lower foot is bound to the ground, so the
                // other may lift in a step.
                Assert.Equal(0f, lowest, 2);
            }
    }

    /// <summary>
    /// Height of the top edge of the head in the first idle pose. Pivot.Y is the share of the
    /// sprite above the joint: offset 1.1, pivot 0.8 and size 0.4 give 1.1 + 0.32 = 1.42. Rotation
    /// and scale are left out.
    /// </summary>
    static float HeadTop(RigDefinition rig)
    {
        var poses = Pose(rig, "idle", 0f);
        for (int i = 0; i < rig.PartCount; i++)
            if (rig.Parts[i].Slot == PartSlot.Head)
                return poses[i].Offset.Y + rig.Parts[i].Pivot.Y * rig.Parts[i].Size.Y;
        throw new InvalidOperationException("no head");
    }

    [Theory]
    [InlineData("Dwarf", 1.05f, 1.25f)]
    [InlineData("Human", 1.35f, 1.6f)]
    [InlineData("Elf", 1.4f, 1.65f)]
    [InlineData("Orc", 1.55f, 1.8f)]
    public void Races_stand_at_their_own_height(string race, float min, float max)
    {
        // The weapon must not move a race out of its band. The bands of neighbouring races may
        // overlap, as Human and Elf do from 1.4 to 1.6.
        foreach (var weapon in Enum.GetValues<Weapon>())
            Assert.InRange(HeadTop(RigLibrary.Get(race, weapon)), min, max);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Dying_falls_backward_and_fades_to_a_third(string rigName)
    {
        var rig = RigLibrary.Get(rigName);
        var end = Pose(rig, "die", 2f);
        var start = Pose(rig, "die", 0f);
        int head = Enumerable.Range(0, rig.PartCount).First(i => rig.Parts[i].Slot == PartSlot.Head);
        // Backward is towards smaller X, and the head has to travel more than 0.5 that way.
        Assert.True(end[head].Offset.X < start[head].Offset.X - 0.5f, "head should land behind the feet");
        Assert.True(end[head].Offset.Y < 0.5f, "head should be near the ground");
        // Parts that are hidden anyway have alpha 0 and are skipped, since they do not fade to
        // 0.3.
        Assert.All(end.Where(p => p.Alpha > 0), p => Assert.Equal(0.3f, p.Alpha, 3));
        // The index in this filter matches rig.Parts only because start is still unfiltered;
        // filtering it earlier would shift the slots.
        Assert.All(start.Where((p, i) => rig.Parts[i].Slot is not (PartSlot.Arrow or PartSlot.Flash or PartSlot.Glow)),
            p => Assert.Equal(1f, p.Alpha));
    }

    [Fact]
    public void The_arrow_shows_while_drawing_and_leaves_on_release()
    {
        var rig = RigLibrary.Get("Elf.Bow");
        int arrow = Enumerable.Range(0, rig.PartCount).Single(i => rig.Parts[i].Slot == PartSlot.Arrow);
        // The moment comes from the poser, so the test follows when the attack is retimed.
        float release = RigPoser.ImpactTime(rig, "attack-bow");
        Assert.Equal(0f, Pose(rig, "idle", 0.3f)[arrow].Alpha);
        Assert.Equal(1f, Pose(rig, "attack-bow", release - 0.05f)[arrow].Alpha);
        Assert.Equal(0f, Pose(rig, "attack-bow", release + 0.1f)[arrow].Alpha);
    }

    [Fact]
    public void The_muzzle_flashes_only_as_the_gun_fires()
    {
        var rig = RigLibrary.Get("Dwarf.Gun");
        int flash = Enumerable.Range(0, rig.PartCount).Single(i => rig.Parts[i].Slot == PartSlot.Flash);
        float fire = RigPoser.ImpactTime(rig, "attack-gun");
        // The three samples bracket the flash: dark 0.05 before the shot, lit 0.01 after it, dark
        // again by 0.2 after.
        Assert.Equal(0f, Pose(rig, "attack-gun", fire - 0.05f)[flash].Alpha);
        Assert.Equal(1f, Pose(rig, "attack-gun", fire + 0.01f)[flash].Alpha);
        Assert.Equal(0f, Pose(rig, "attack-gun", fire + 0.2f)[flash].Alpha);
    }

    [Fact]
    public void Too_small_an_output_is_refused()
    {
        var rig = RigLibrary.Get("Orc.TwoHanded");
        // One entry short of PartCount is the smallest shortfall there is.
        Assert.Throws<ArgumentException>(() => RigPoser.Pose(rig, "idle", 0f, new PartPose[rig.PartCount - 1]));
    }

    /// <summary>
    /// Walks the length of a, so b must be at least as long. Pivots are not compared.
    /// </summary>
    static bool SamePoses(PartPose[] a, PartPose[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i].Sprite != b[i].Sprite || Vector2.Distance(a[i].Offset, b[i].Offset) > 1e-4f ||
                MathF.Abs(a[i].Rotation - b[i].Rotation) > 1e-4f || MathF.Abs(a[i].Alpha - b[i].Alpha) > 1e-4f ||
                MathF.Abs(a[i].Scale - b[i].Scale) > 1e-4f)
                return false;
        return true;
    }

    static void AssertSame(PartPose[] a, PartPose[] b)
    {
        if (SamePoses(a, b)) return;
        // Compares part by part through one-element arrays to name the first that differs. First
        // finds one, because the whole arrays have just been found unequal.
        int i = Enumerable.Range(0, a.Length).First(k => !SamePoses([a[k]], [b[k]]));
        Assert.Fail($"{a[i].Sprite}: {a[i].Offset} {a[i].Rotation} {a[i].Scale} {a[i].Alpha} vs {b[i].Offset} {b[i].Rotation} {b[i].Scale} {b[i].Alpha}");
    }
}
