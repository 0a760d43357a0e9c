/*
 * Checks how argument lists are turned into a mode with options, and how window sizes are read
 * from text. Parse is given a table of modes and returns null with a reason when it refuses a
 * line. TryParseSize reports failure through its result instead.
 */
namespace Lanekeep.Desktop.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Mode word to its options; the flag says whether the option takes a value. The empty key is
    /// the mode used when no mode word is given.
    /// </summary>
    private static readonly Dictionary<string, IReadOnlyDictionary<string, bool>> Modes = new()
    {
        [""] = new Dictionary<string, bool> { ["--scene"] = true, ["--verbose"] = false, ["--help"] = false },
        ["screenshot"] = new Dictionary<string, bool> { ["--scene"] = true, ["--frames"] = true, ["--out"] = true, ["--verbose"] = false },
    };

    [Fact]
    public void No_arguments_is_the_default_mode()
    {
        var line = CommandLine.Parse([], Modes, out var error);
        Assert.NotNull(line);
        Assert.Null(error);
        Assert.Equal("", line.Mode);
    }

    [Fact]
    public void A_mode_word_and_its_options_are_read_in_both_spellings()
    {
        // A value may follow as the next argument or after an equals sign. The short -v is not in
        // the table, yet must arrive as --verbose.
        var line = CommandLine.Parse(["screenshot", "--scene", "Gallery", "--frames=60", "--out", "g.png", "-v"], Modes, out _);
        Assert.NotNull(line);
        Assert.Equal("screenshot", line.Mode);
        Assert.Equal("Gallery", line.Get("--scene"));
        Assert.Equal("60", line.Get("--frames"));
        Assert.Equal("g.png", line.Get("--out"));
        Assert.True(line.Has("--verbose"));
    }

    /// <summary>
    /// Options belong to their mode: --frames is known to screenshot but refused without that word.
    /// An option name after --out is not swallowed as its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "3" }, "Unknown option '--frames'")]
    [InlineData(new[] { "shoot" }, "Unknown mode 'shoot'")]
    [InlineData(new[] { "screenshot", "--out" }, "needs a value")]
    [InlineData(new[] { "screenshot", "--out", "--verbose" }, "needs a value")]
    [InlineData(new[] { "--verbose=yes" }, "takes no value")]
    [InlineData(new[] { "--scene", "Gallery", "stray" }, "Unexpected argument 'stray'")]
    public void Lines_it_cannot_read_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(CommandLine.Parse(args, Modes, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The separator may be x or X. 10x10 is well formed but still refused, so reading two numbers
    /// is not enough to succeed.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("640X360", true, 640, 360)]
    [InlineData("1280", false, 0, 0)]
    [InlineData("axb", false, 0, 0)]
    [InlineData("10x10", false, 10, 10)]
    public void Sizes_are_width_x_height(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, CommandLine.TryParseSize(text, out int width, out int height));
        if (ok) Assert.Equal((w, h), (width, height));
    }
}
