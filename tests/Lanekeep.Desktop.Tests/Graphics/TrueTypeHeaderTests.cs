/*
 * Checks that TrueTypeHeader.Problem returns null for the font that GameFont.Find locates, and a
 * telling reason for bytes that are empty, plain text or a shortened copy of that font.
 */
using Lanekeep.Desktop.Graphics;
using Lanekeep.Game.Content;

namespace Lanekeep.Desktop.Tests.Graphics;

public class TrueTypeHeaderTests
{
    private static readonly byte[] Shipped = File.ReadAllBytes(GameFont.Find()!);

    [Fact]
    public void The_shipped_font_passes() => Assert.Null(TrueTypeHeader.Problem(Shipped));

    [Theory]
    [InlineData("empty", "too short")]
    [InlineData("text", "not a TrueType")]
    [InlineData("cut in the directory", "cut short")]
    [InlineData("cut in a table", "past the end")]
    public void A_file_raylib_would_read_past_is_refused_with_the_reason(string kind, string reason)
    {
        // Forty bytes hold the 12-byte header, one 16-byte directory entry and part of a second.
        byte[] bytes = kind switch
        {
            "empty" => [],
            "text" => "this is not a font, only a text file"u8.ToArray(),
            "cut in the directory" => Shipped[..40],
            _ => Shipped[..(Shipped.Length / 2)],
        };
        Assert.Contains(reason, TrueTypeHeader.Problem(bytes));
    }
}
