/*
 * Opens a real window on the gallery scene through DesktopHost, runs twelve frames of fixed length
 * and saves a screenshot. The world's log is then searched for art or rig names that could not be
 * resolved, and the picture is decoded with Skia and judged by its size and its number of colours.
 */
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Game.Scenes.Gallery;
using SkiaSharp;

namespace Lanekeep.Desktop.Tests.Hosting;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class GalleryWindowTests
{
    [WindowFact]
    public void The_gallery_renders_into_a_small_window_and_the_screenshot_is_not_blank()
    {
        string png = Path.Combine(Path.GetTempPath(), $"lanekeep-gallery-test-{Environment.ProcessId}.png");
        var world = new World();
        world.Scenes.Register(GalleryScene.Definition());
        var options = new HostOptions
        {
            ArtRoot = AtlasFixture.ArtRoot, FontFile = Lanekeep.Game.Content.GameFont.Find(), Width = 640, Height = 360, Resizable = false, VSync = false, TargetFps = 0, Audio = false,
            Frames = 12, FixedFrameMicros = 16_667, ScreenshotPath = png,
        };
        using (var host = DesktopHost.Open(world, options))
        {
            Assert.NotNull(host);
            Assert.True(host.LoadStartScene());
            Assert.True(host.Run());
            Assert.Equal(12, host.FramesRun);
            Assert.True(host.Renderer.LastWorldRenderers >= 20 + 6, "every rig and tower is drawn");
        }
        Assert.DoesNotContain(world.Log.Lines, l => l.Contains("not in the atlas") || l.Contains("not one the rig knows"));

        using var bitmap = SKBitmap.Decode(png);
        Assert.NotNull(bitmap);
        Assert.Equal((640, 360), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<uint>();
        // Every third pixel both ways gives 214 x 120 = 25,680 samples, plenty to find 200 colours
        // without reading the whole picture.
        for (int y = 0; y < bitmap.Height; y += 3)
            for (int x = 0; x < bitmap.Width; x += 3)
                colours.Add((uint)bitmap.GetPixel(x, y));
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the picture looks blank");
        File.Delete(png);
    }
}
