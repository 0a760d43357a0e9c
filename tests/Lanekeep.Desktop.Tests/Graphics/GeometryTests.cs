/*
 * Pins down the painters' pure arithmetic without opening a window: sprite sizes, aspect fitting,
 * quad winding, colour bytes and the bleeding of colour into transparent texels. Each test calls a
 * static method with small literal inputs and compares the result with a value that can be worked
 * out by hand. No test depends on another, and the one shared value, Tall, is read only.
 */
using System.Numerics;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;

namespace Lanekeep.Desktop.Tests.Graphics;

public class GeometryTests
{
    /// <summary>
    /// The art is 3 by 5 world units at 96 pixels per unit (288 / 3 and 480 / 5), so both measures
    /// give the same 3:5 aspect.
    /// </summary>
    private static readonly ArtSprite Tall = new(1, 0, 0, 1, 1, WorldWidth: 3, WorldHeight: 5, PixelWidth: 288, PixelHeight: 480);

    [Fact]
    public void A_sprite_without_a_size_takes_the_arts_size() =>
        Assert.Equal(new Vector2(3, 5), WorldPainter.SizeOf(new Sprite("Towers/player_1"), Tall));

    [Fact]
    public void A_sprite_with_one_side_keeps_the_arts_aspect()
    {
        // A side of zero counts as not given and is derived from the other: 2.5 × 3/5 = 1.5 wide
        // here, 6 × 5/3 = 10 high on the next line. With both sides given, as in 1 by 1, the art's
        // aspect plays no part.
        Assert.Equal(new Vector2(1.5f, 2.5f), WorldPainter.SizeOf(new Sprite("t", new Vector2(0, 2.5f)), Tall));
        Assert.Equal(new Vector2(6, 10), WorldPainter.SizeOf(new Sprite("t", new Vector2(6, 0)), Tall));
        Assert.Equal(new Vector2(1, 1), WorldPainter.SizeOf(new Sprite("t", new Vector2(1, 1)), Tall));
    }

    [Fact]
    public void Keeping_the_aspect_fits_and_centres_the_picture()
    {
        // The vectors hold left, top, right and bottom edges. A 3:5 picture in a 100 square is 60
        // wide, leaving 20 on each side; a 2:1 picture is 50 high, leaving 25 above and below.
        AssertNear(new Vector4(20, 0, 80, 100), UiPainter.FitAspect(new Vector4(0, 0, 100, 100), 3, 5));
        AssertNear(new Vector4(0, 25, 100, 75), UiPainter.FitAspect(new Vector4(0, 0, 100, 100), 2, 1));
    }

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 0.001f, $"expected {expected}, got {actual}");

    [Fact]
    public void Mirrored_quads_are_told_apart_by_their_winding()
    {
        // Window space, y down: raylib's own quads go top-left, bottom-left, bottom-right.
        Assert.True(QuadBatch.FacesViewer(new Vector2(0, 0), new Vector2(0, 10), new Vector2(10, 10)));
        // The same corners with left and right swapped run round the other way, which flips the
        // sign of the cross product of the two edges.
        Assert.False(QuadBatch.FacesViewer(new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10)));
    }

    [Fact]
    public void Colours_become_bytes_rounded_and_clamped()
    {
        // 0.5 × 255 = 127.5 becomes 128 and 0.25 × 255 = 63.75 becomes 64, while 1.2 and -1 are
        // held to 255 and 0.
        var c = QuadBatch.ToColor(new ColorRgba(1.2f, 0.5f, -1f, 0.25f));
        Assert.Equal((255, 128, 0, 64), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void Transparent_texels_next_to_art_take_its_colour_but_stay_transparent()
    {
        // 3×1: red opaque, transparent black, transparent black far from anything but the one before.
        byte[] src = [200, 10, 10, 255, 0, 0, 0, 0, 0, 0, 0, 0];
        var dst = (byte[])src.Clone();
        Lanekeep.Desktop.Art.TransparentBleed.Apply(src, dst, 3, 1);
        Assert.Equal([200, 10, 10, 0], dst[4..8]);
        // The third texel touches just the second, which was transparent in the source, so colour
        // spreads by one texel and no further.
        Assert.Equal([0, 0, 0, 0], dst[8..12]);
    }

    [Fact]
    public void Bleeding_in_place_gives_what_bleeding_into_a_copy_gives()
    {
        // 4×3 with visible texels scattered among transparent ones, some touching two visible neighbours.
        byte[] src =
        [
            0, 0, 0, 0,   90, 20, 30, 255, 0, 0, 0, 0,    0, 0, 0, 0,
            10, 200, 40, 128, 0, 0, 0, 0,  0, 0, 0, 0,    250, 250, 0, 255,
            0, 0, 0, 0,   0, 0, 0, 0,      60, 60, 220, 1, 0, 0, 0, 0,
        ];
        var copy = (byte[])src.Clone();
        Lanekeep.Desktop.Art.TransparentBleed.Apply(src, copy, 4, 3);
        var inPlace = (byte[])src.Clone();
        // With one array as source and target, texels filled earlier in the pass are visible to
        // later reads. The result matches the copy only if a filled texel never serves as a colour
        // source itself.
        Lanekeep.Desktop.Art.TransparentBleed.Apply(inPlace, inPlace, 4, 3);
        Assert.Equal(copy, inPlace);
        // The texel at (1,1) has two visible neighbours, above and to the left: it takes their mean.
        Assert.Equal([50, 110, 35, 0], inPlace[20..24]);
    }
}
