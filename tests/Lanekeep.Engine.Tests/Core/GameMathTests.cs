/*
 * Compares the results of GameMath, Easing and Euler with stored float bit patterns, so that a
 * change in the last bit fails a test. F turns a pattern into an argument and Bits turns a result
 * back; both sides are then compared as eight hex digits. Inputs that are not finite are checked
 * for NaN instead. Only the slerp test allows a tolerance, because it compares two computed
 * results.
 */
using System.Numerics;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Tweens;

namespace Lanekeep.Engine.Tests.Core;

/// <summary>
/// The game's trigonometry pinned to the bit. Each expected value is the true result rounded to the
/// nearest float, worked out to 300 bits apart from the game. The platforms' libraries are not
/// correctly rounded and differ between systems; the table holds arguments where this machine's
/// runtime (MathF on Linux x64) misses by a bit, so a call through to it fails here too.
/// </summary>
public class GameMathTests
{
    /// <summary>
    /// Reinterprets the 32 bits without converting the number: 0x3F800000 becomes 1. Arguments
    /// written this way do not depend on how a decimal literal is rounded.
    /// </summary>
    private static float F(uint bits) => BitConverter.UInt32BitsToSingle(bits);
    /// <summary>
    /// Keeps differences that float equality hides: +0 and -0 compare equal as floats, but their
    /// patterns are 00000000 and 80000000.
    /// </summary>
    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    /// <summary>
    /// Each row holds the function, its arguments a and b, and the expected bits. Only Atan2 reads
    /// b, so the other rows leave it zero. Atan2 takes y first: (1, 0) gives 0x3FC90FDB, the float
    /// nearest to half of pi, and the four rows with arguments of 1 and -1 cover the four
    /// quadrants. The cosine of 0x3FC90FDB is a tiny negative number and not zero, since that float
    /// lies slightly above the real half of pi. When adding a row, compute the expected value
    /// independently; copying it from GameMath's output would prove nothing.
    /// </summary>
    [Theory]
    [InlineData("Sin", 0x00000000u, 0x00000000u, 0x00000000u)]
    [InlineData("Cos", 0x00000000u, 0x00000000u, 0x3F800000u)]
    [InlineData("Sin", 0x3727C5ACu, 0x00000000u, 0x3727C5ACu)]
    [InlineData("Cos", 0x3727C5ACu, 0x00000000u, 0x3F800000u)]
    [InlineData("Sin", 0x3DCCCCCDu, 0x00000000u, 0x3DCC7577u)]
    [InlineData("Cos", 0x3DCCCCCDu, 0x00000000u, 0x3F7EB898u)]
    [InlineData("Sin", 0x3F000000u, 0x00000000u, 0x3EF57744u)]
    [InlineData("Cos", 0x3F000000u, 0x00000000u, 0x3F60A940u)]
    [InlineData("Sin", 0x3F800000u, 0x00000000u, 0x3F576AA4u)]
    [InlineData("Cos", 0x3F800000u, 0x00000000u, 0x3F0A5140u)]
    [InlineData("Sin", 0x3FC90FDBu, 0x00000000u, 0x3F800000u)]
    [InlineData("Cos", 0x3FC90FDBu, 0x00000000u, 0xB33BBD2Eu)]
    [InlineData("Sin", 0x40000000u, 0x00000000u, 0x3F68C7B7u)]
    [InlineData("Cos", 0x40000000u, 0x00000000u, 0xBED51133u)]
    [InlineData("Sin", 0x40400000u, 0x00000000u, 0x3E1081C3u)]
    [InlineData("Cos", 0x40400000u, 0x00000000u, 0xBF7D7026u)]
    [InlineData("Sin", 0x40490FDBu, 0x00000000u, 0xB3BBBD2Eu)]
    [InlineData("Cos", 0x40490FDBu, 0x00000000u, 0xBF800000u)]
    [InlineData("Sin", 0x40800000u, 0x00000000u, 0xBF41BDCFu)]
    [InlineData("Cos", 0x40800000u, 0x00000000u, 0xBF275530u)]
    [InlineData("Sin", 0x40B00000u, 0x00000000u, 0xBF349E4Au)]
    [InlineData("Cos", 0x40B00000u, 0x00000000u, 0x3F356B62u)]
    [InlineData("Sin", 0x40C90FDBu, 0x00000000u, 0x343BBD2Eu)]
    [InlineData("Cos", 0x40C90FDBu, 0x00000000u, 0x3F800000u)]
    [InlineData("Sin", 0x40E00000u, 0x00000000u, 0x3F283046u)]
    [InlineData("Cos", 0x40E00000u, 0x00000000u, 0x3F40FFBDu)]
    [InlineData("Sin", 0xBF9E0419u, 0x00000000u, 0xBF71A8E4u)]
    [InlineData("Cos", 0xBF9E0419u, 0x00000000u, 0x3EA8F4DBu)]
    [InlineData("Sin", 0xC0400000u, 0x00000000u, 0xBE1081C3u)]
    [InlineData("Cos", 0xC0400000u, 0x00000000u, 0xBF7D7026u)]
    [InlineData("Sin", 0x41200000u, 0x00000000u, 0xBF0B44F8u)]
    [InlineData("Cos", 0x41200000u, 0x00000000u, 0xBF56CD64u)]
    [InlineData("Sin", 0x42053333u, 0x00000000u, 0x3F738A4Cu)]
    [InlineData("Cos", 0x42053333u, 0x00000000u, 0xBE9DC967u)]
    [InlineData("Sin", 0x42C90000u, 0x00000000u, 0xBCFD9FC2u)]
    [InlineData("Cos", 0x42C90000u, 0x00000000u, 0x3F7FE095u)]
    [InlineData("Sin", 0x447A1000u, 0x00000000u, 0x3F70B812u)]
    [InlineData("Cos", 0x447A1000u, 0x00000000u, 0x3EAE3ECAu)]
    [InlineData("Sin", 0x4640E6B6u, 0x00000000u, 0xBF344B08u)]
    [InlineData("Cos", 0x4640E6B6u, 0x00000000u, 0x3F35BE20u)]
    [InlineData("Sin", 0x47C35000u, 0x00000000u, 0x3D126D55u)]
    [InlineData("Cos", 0x47C35000u, 0x00000000u, 0xBF7FD61Cu)]
    [InlineData("Sin", 0x40CB6649u, 0x00000000u, 0x3D957989u)]
    [InlineData("Sin", 0xC0691205u, 0x00000000u, 0x3EF58678u)]
    [InlineData("Sin", 0xBFEBE36Eu, 0x00000000u, 0xBF769529u)]
    [InlineData("Sin", 0xBE9F8793u, 0x00000000u, 0xBE9CF5F8u)]
    [InlineData("Sin", 0x3EE8E2CCu, 0x00000000u, 0x3EE0F02Cu)]
    [InlineData("Sin", 0xC0C41243u, 0x00000000u, 0x3E1F0D6Du)]
    [InlineData("Cos", 0x40EED184u, 0x00000000u, 0x3EC315DEu)]
    [InlineData("Cos", 0x409ED752u, 0x00000000u, 0x3E7EB9C8u)]
    [InlineData("Cos", 0x40EBF6DDu, 0x00000000u, 0x3EEC7998u)]
    [InlineData("Cos", 0xC0DD6B52u, 0x00000000u, 0x3F4DEBD7u)]
    [InlineData("Cos", 0xC0F40575u, 0x00000000u, 0x3E67C4E6u)]
    [InlineData("Cos", 0xC08CF473u, 0x00000000u, 0xBE9AFE94u)]
    [InlineData("Atan2", 0xBF89F45Cu, 0x3FA1219Cu, 0xBF354378u)]
    [InlineData("Atan2", 0x3F4F888Eu, 0x3FC6E709u, 0x3EF63275u)]
    [InlineData("Atan2", 0xBF949839u, 0x3F420AB4u, 0xBF7E0BE1u)]
    [InlineData("Atan2", 0x3F070893u, 0x3E8A6E01u, 0x3F8C6F0Du)]
    [InlineData("Atan2", 0x3F800000u, 0x3F800000u, 0x3F490FDBu)]
    [InlineData("Atan2", 0x3F800000u, 0xBF800000u, 0x4016CBE4u)]
    [InlineData("Atan2", 0xBF800000u, 0xBF800000u, 0xC016CBE4u)]
    [InlineData("Atan2", 0xBF800000u, 0x3F800000u, 0xBF490FDBu)]
    [InlineData("Atan2", 0x3E99999Au, 0x40200000u, 0x3DF49728u)]
    [InlineData("Atan2", 0x40200000u, 0x3E99999Au, 0x3FB9C668u)]
    [InlineData("Atan2", 0xBA83126Fu, 0xC0E00000u, 0xC0490D83u)]
    [InlineData("Atan2", 0x40A00000u, 0xBE4CCCCDu, 0x3FCE2DE0u)]
    [InlineData("Atan2", 0x3A83126Fu, 0x447A0000u, 0x358637BDu)]
    [InlineData("Atan2", 0x3F3504F3u, 0x3F3504F3u, 0x3F490FDBu)]
    [InlineData("Atan2", 0x3F800000u, 0x00000000u, 0x3FC90FDBu)]
    [InlineData("Atan2", 0xC0000000u, 0x00000000u, 0xBFC90FDBu)]
    [InlineData("Atan2", 0x00000000u, 0xBF800000u, 0x40490FDBu)]
    [InlineData("Asin", 0x00000000u, 0x00000000u, 0x00000000u)]
    [InlineData("Acos", 0x00000000u, 0x00000000u, 0x3FC90FDBu)]
    [InlineData("Asin", 0x3DCCCCCDu, 0x00000000u, 0x3DCD2494u)]
    [InlineData("Acos", 0x3DCCCCCDu, 0x00000000u, 0x3FBC3D91u)]
    [InlineData("Asin", 0x3F000000u, 0x00000000u, 0x3F060A92u)]
    [InlineData("Acos", 0x3F000000u, 0x00000000u, 0x3F860A92u)]
    [InlineData("Asin", 0xBE99999Au, 0x00000000u, 0xBE9C00ADu)]
    [InlineData("Acos", 0xBE99999Au, 0x00000000u, 0x3FF01006u)]
    [InlineData("Asin", 0x3F400000u, 0x00000000u, 0x3F591A99u)]
    [InlineData("Acos", 0x3F400000u, 0x00000000u, 0x3F39051Du)]
    [InlineData("Asin", 0x3F666666u, 0x00000000u, 0x3F8F549Bu)]
    [InlineData("Acos", 0x3F666666u, 0x00000000u, 0x3EE6ECFEu)]
    [InlineData("Asin", 0x3F7FBE77u, 0x00000000u, 0x3FC35650u)]
    [InlineData("Acos", 0x3F7FBE77u, 0x00000000u, 0x3D37315Au)]
    [InlineData("Asin", 0x3F800000u, 0x00000000u, 0x3FC90FDBu)]
    [InlineData("Acos", 0x3F800000u, 0x00000000u, 0x00000000u)]
    [InlineData("Asin", 0xBF800000u, 0x00000000u, 0xBFC90FDBu)]
    [InlineData("Acos", 0xBF800000u, 0x00000000u, 0x40490FDBu)]
    public void Trigonometry_gives_the_nearest_float_of_the_true_value(string function, uint a, uint b, uint expected)
    {
        // The name picks the call, and an unknown name throws, so a misspelt row fails instead of
        // passing unchecked.
        float result = function switch
        {
            "Sin" => GameMath.Sin(F(a)),
            "Cos" => GameMath.Cos(F(a)),
            "Atan2" => GameMath.Atan2(F(a), F(b)),
            "Asin" => GameMath.Asin(F(a)),
            "Acos" => GameMath.Acos(F(a)),
            _ => throw new ArgumentException(function),
        };
        // Comparing the text makes a failure show both patterns in hex, where a difference in the
        // last bit is easy to see. X8 pads with zeros, so both sides have the same length.
        Assert.Equal($"{expected:X8}", $"{Bits(result):X8}");
    }

    /// <summary>
    /// Both columns are float bits: the time t and the eased value. The middle maps to itself
    /// (0x3F000000 is 0.5), and t = 0.25 gives about 0.1464, which is (1 - cos(pi / 4)) / 2. The
    /// ease rests on a cosine, so a change in its rounding or in the order of operations can show
    /// up here.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCDu, 0x3CC878F0u)]
    [InlineData(0x3E800000u, 0x3E15F61Au)]
    [InlineData(0x3F000000u, 0x3F000000u)]
    [InlineData(0x3F4CCCCDu, 0x3F678DDFu)]
    [InlineData(0x3F733333u, 0x3F7E6C92u)]
    public void The_sine_ease_is_pinned(uint t, uint expected) =>
        Assert.Equal($"{expected:X8}", $"{Bits(Easing.Apply(Ease.InOutSine, F(t))):X8}");

    [Fact]
    public void Turning_about_the_vertical_by_180_degrees_is_the_same_quaternion_everywhere()
    {
        // A quaternion holds the sine and cosine of half the angle, here 90 degrees, so Y is 1 and
        // W is the cosine of the float nearest to half of pi: the same B33BBD2E as in the table
        // above.
        var q = Euler.FromDegrees(new Vector3(0, 180, 0));
        // X is +0 and Z is -0. Rearranging the products in Euler.FromDegrees can flip such a sign,
        // which fails here although the rotation stays the same.
        Assert.Equal(("00000000", "3F800000", "80000000", "B33BBD2E"), ($"{Bits(q.X):X8}", $"{Bits(q.Y):X8}", $"{Bits(q.Z):X8}", $"{Bits(q.W):X8}"));
    }

    /// <summary>
    /// Neither infinity has a sine or cosine, and NaN must pass through. IsNaN is needed because
    /// NaN does not equal itself under ==.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Sine_and_cosine_of_no_number_are_no_number(float x)
    {
        Assert.True(float.IsNaN(GameMath.Sin(x)));
        Assert.True(float.IsNaN(GameMath.Cos(x)));
    }

    [Fact]
    public void Slerp_goes_halfway_round_the_short_way()
    {
        // Halfway between no turn and 90 degrees about Z is 45 degrees. The quaternion stores half
        // of that, so Z is sin(22.5 degrees), about 0.3827, and W is about 0.9239.
        var half = GameMath.Slerp(Quaternion.Identity, GameMath.AxisAngle(Vector3.UnitZ, GameMath.PI / 2), 0.5f);
        var expected = GameMath.AxisAngle(Vector3.UnitZ, GameMath.PI / 4);
        // Compared to six decimals and not by bits: slerp and AxisAngle reach the value by
        // different sums, which may round differently.
        Assert.Equal(expected.Z, half.Z, 6);
        Assert.Equal(expected.W, half.W, 6);
    }
}
