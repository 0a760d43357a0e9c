/*
 * Pins the pixels per world unit chosen for a screen size: 640 wide gives 32, 1280 wide gives 64,
 * 3840×2160 gets no more than 1920×1080, and 0×0 also gets 96.
 */
using Lanekeep.Desktop.Hosting;

namespace Lanekeep.Desktop.Tests.Hosting;

public class AtlasResolutionTests
{
    [Theory]
    [InlineData(1280, 720, 64f)]
    [InlineData(1280, 1024, 64f)]
    [InlineData(1920, 1080, 96f)]
    [InlineData(1366, 768, 72f)]
    [InlineData(3840, 2160, 96f)]
    [InlineData(640, 480, 32f)]
    [InlineData(0, 0, 96f)]
    public void The_art_is_rasterised_one_to_one_at_the_largest_view_the_screen_shows(int width, int height, float pixelsPerUnit) =>
        Assert.Equal(pixelsPerUnit, AtlasResolution.For(width, height));
}
