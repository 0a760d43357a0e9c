/*
 * Checks in a real window which font the host ends up drawing with: the file it was given, or
 * raylib's own font when that file will not load. Both tests register an empty scene, open a small
 * host with the font path in its options and read Renderer.Text.FontFile, which is null after the
 * fallback. The first also looks up single glyphs in the loaded font, the second reads the world's
 * log.
 */
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Content;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Graphics;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class GameFontWindowTests
{
    [WindowFact]
    public void The_shipped_font_is_the_one_drawn_and_holds_the_texts_special_characters()
    {
        string? font = GameFont.Find();
        Assert.NotNull(font);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(font)!, "DejaVu-LICENSE.txt")), "the font's licence lies beside it");
        var world = new World();
        world.Scenes.Register("Empty", _ => { });
        var options = new HostOptions
        {
            ArtRoot = AtlasFixture.ArtRoot, FontFile = font, Width = 320, Height = 180, Resizable = false, VSync = false, TargetFps = 0, Audio = false,
            Frames = 1, FixedFrameMicros = 16_667,
        };
        using var host = DesktopHost.Open(world, options);
        Assert.NotNull(host);
        var text = host.Renderer.Text;
        Assert.Equal(font, text.FontFile);
        // A glyph the font lacks comes back as raylib's '?' stand-in.
        foreach (char c in "…–·×→é€★✓")
            Assert.Equal((int)c, Raylib.GetGlyphInfo(text.Font, c).Value);
    }

    [WindowFact]
    public void A_font_file_that_will_not_load_falls_back_to_raylibs_font_with_a_log_line()
    {
        // The process id in the name keeps test processes that run at the same time from
        // overwriting or deleting each other's file.
        string bogus = Path.Combine(Path.GetTempPath(), $"lanekeep-not-a-font-{Environment.ProcessId}.ttf");
        File.WriteAllText(bogus, "not a font");
        var world = new World();
        world.Scenes.Register("Empty", _ => { });
        var options = new HostOptions
        {
            ArtRoot = AtlasFixture.ArtRoot, FontFile = bogus, Width = 320, Height = 180, Resizable = false, VSync = false, TargetFps = 0, Audio = false,
            Frames = 1, FixedFrameMicros = 16_667,
        };
        using (var host = DesktopHost.Open(world, options))
        {
            Assert.NotNull(host);
            Assert.Null(host.Renderer.Text.FontFile);
        }
        // The line has to name the path as well as the failure, so a log line about some other
        // file cannot satisfy the test.
        Assert.Contains(world.Log.Lines, l => l.Contains(bogus) && l.Contains("could not be loaded"));
        File.Delete(bogus);
    }
}
