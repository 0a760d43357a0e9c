/*
 * Compares two shortcuts in WorldPainter with the general matrix products they stand for: WorldOf
 * with an entity's WorldMatrix, and PartFrame with a rotation followed by a translation. The
 * comparisons are exact, with no tolerance, so a shortcut that merely rounds differently fails.
 * Rows cover plain, uneven and negative scales, turns, a mirroring half turn and a child under a
 * parent.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Engine.Core;

namespace Lanekeep.Desktop.Tests.Graphics;

/// <summary>The painter's shortcuts to a sprite's and a rig part's matrix give the full products' floats.</summary>
public class PainterMatrixTests
{
    public static TheoryData<string, Vector3, Vector3, Quaternion, bool> Entities => new()
    {
        { "placed", new Vector3(3.25f, -1.5f, 0.7f), Vector3.One, Quaternion.Identity, false },
        { "scaled unevenly", new Vector3(-7.1f, 2.3f, 0), new Vector3(0.62f, 1.7f, 1), Quaternion.Identity, false },
        { "flipped", new Vector3(0.1f, 0.2f, -3), new Vector3(-1.3f, 0.9f, 2), Quaternion.Identity, false },
        { "turned", new Vector3(1, 2, 0), new Vector3(1.1f, 1.1f, 1), Quaternion.CreateFromYawPitchRoll(0, 0, 0.4f), false },
        { "mirrored", new Vector3(1, 2, 0), Vector3.One, Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0), false },
        { "a parent's child", new Vector3(0.5f, 1.25f, 0), new Vector3(0.8f, 0.8f, 1), Quaternion.Identity, true },
    };

    [Theory]
    [MemberData(nameof(Entities))]
    public void An_entitys_drawing_matrix_is_its_world_matrix_to_the_last_bit(string what, Vector3 position, Vector3 scale, Quaternion rotation, bool child)
    {
        var e = new Entity(what) { LocalPosition = position, LocalScale = scale, LocalRotation = rotation };
        // The parent has to enter the child's matrix: with its scale of 1.5 and offset of (-2.5,
        // 0.75), the child at (0.5, 1.25) lands at (-1.75, 2.625).
        if (child) new Entity("parent") { LocalPosition = new Vector3(-2.5f, 0.75f, 1), LocalScale = new Vector3(1.5f, 1.5f, 1) }.AddChild(e);
        Assert.Equal(Affine2.FromMatrix(e.WorldMatrix), WorldPainter.WorldOf(e));
    }

    [Theory]
    [InlineData(0f, 1.5f, -0.25f)]
    [InlineData(-0f, -3f, 2f)]
    [InlineData(0.3f, 0.125f, 0.7f)]
    [InlineData(-2f, 0f, 0f)]
    [InlineData(3.1415927f, -1.1f, 0.45f)]
    public void A_parts_frame_is_its_turn_then_its_offset_to_the_last_bit(float radians, float x, float y)
    {
        var offset = new Vector2(x, y);
        // The order matters: turning first leaves the offset unturned, whereas translating first
        // would swing the part around the origin.
        Assert.Equal(Affine2.Rotation(radians).Then(Affine2.Translation(offset)), WorldPainter.PartFrame(radians, offset));
    }
}
