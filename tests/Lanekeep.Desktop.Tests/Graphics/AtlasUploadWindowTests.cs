/*
 * Checks that uploading an atlas to textures drops its pixels from main memory, whether the atlas
 * was just drawn or came from the cache. It needs a real window, so it runs in the collection for
 * window tests and opens the host before creating textures.
 */
using Lanekeep.Desktop.Art;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;

namespace Lanekeep.Desktop.Tests.Graphics;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class AtlasUploadWindowTests
{
    [WindowFact]
    public void An_uploaded_atlas_keeps_no_pixels_on_the_cpu_whether_drawn_fresh_or_read_from_the_cache()
    {
        string root = Path.Combine(Path.GetTempPath(), "lanekeep-atlas-upload-" + Guid.NewGuid().ToString("N"));
        string art = Path.Combine(root, "Art"), cache = Path.Combine(root, "cache");
        Directory.CreateDirectory(Path.Combine(art, "Ui"));
        try
        {
            File.Copy(Path.Combine(AtlasFixture.ArtRoot, "Ui", "coin.svg"), Path.Combine(art, "Ui", "coin.svg"));
            var options = new HostOptions { ArtRoot = art, Width = 320, Height = 180, Resizable = false, VSync = false, TargetFps = 0, Audio = false, Frames = 1, FixedFrameMicros = 16_667 };
            using var host = DesktopHost.Open(new World(), options);
            Assert.NotNull(host);
            var fresh = ArtAtlas.Build(art, 64, cache);
            // The same call as before now finds the file the first one wrote; PixelsPacked
            // confirms that this atlas came from the cache, so both ways are really tested.
            var cached = ArtAtlas.Build(art, 64, cache);
            Assert.True(cached.PixelsPacked);
            foreach (var atlas in new[] { fresh, cached })
            {
                using var textures = new AtlasTextures(atlas);
                Assert.False(atlas.HasPixels);
                Assert.True(textures.TryGet("Ui/coin", enemy: false, out _));
            }
        }
        finally
        {
            // The host is declared inside the try block and is therefore closed before its folder
            // is deleted.
            Directory.Delete(root, true);
        }
    }
}
