/*
 * Checks how the 1280x720 reference screen is fitted into a window of another shape, and how
 * points convert between the two. Window y runs down from the top, while reference y runs up from
 * the bottom, so conversions flip it.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;

namespace Lanekeep.Desktop.Tests.Display;

public class LetterboxTests
{
    [Fact]
    public void A_1280x720_window_shows_the_reference_screen_one_to_one()
    {
        var lb = Letterbox.Fit(1280, 720);
        Assert.Equal(1f, lb.Scale);
        Assert.Equal((0, 0, 1280, 720), lb.ViewRect);
        Assert.Equal(new Vector2(0, 720), lb.ToWindow(Vector2.Zero));       // origin bottom-left
        Assert.Equal(new Vector2(1280, 0), lb.ToWindow(new Vector2(1280, 720)));
    }

    [Fact]
    public void A_wide_window_gets_bars_left_and_right()
    {
        // Height limits the scale to 1, and the spare 2000 - 1280 = 720 pixels split into two bars
        // of 360.
        var lb = Letterbox.Fit(2000, 720);
        Assert.Equal(1f, lb.Scale);
        Assert.Equal((360, 0, 1280, 720), lb.ViewRect);
        Assert.Equal(new Vector2(0, 720), lb.ToReference(new Vector2(360, 0)));
    }

    [Fact]
    public void A_tall_window_gets_bars_top_and_bottom()
    {
        // Width limits the scale to 640 / 1280 = 0.5. The view is then 360 high, with bars of
        // (1000 - 360) / 2 = 320.
        var lb = Letterbox.Fit(640, 1000);
        Assert.Equal(0.5f, lb.Scale);
        Assert.Equal((0, 320, 640, 360), lb.ViewRect);
        Assert.Equal(new Vector2(640, 360), lb.ToReference(new Vector2(320, 320 + 180)));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1366, 768)]
    [InlineData(800, 600)]
    [InlineData(3440, 1440)]
    public void Window_and_reference_points_map_back_and_forth(int w, int h)
    {
        var lb = Letterbox.Fit(w, h);
        // The view keeps 16:9 in any window: 800x600 gives 800x450.
        Assert.InRange(lb.ViewWidth / lb.ViewHeight, 16f / 9f - 0.001f, 16f / 9f + 0.001f);
        Assert.True(lb.ViewWidth <= w + 0.01f && lb.ViewHeight <= h + 0.01f);
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(1280, 720), new Vector2(311.5f, 97.25f) })
        {
            var back = lb.ToReference(lb.ToWindow(p));
            Assert.Equal(p.X, back.X, 3);
            Assert.Equal(p.Y, back.Y, 3);
            // The affine form must agree with ToWindow, since either may be used to place things.
            var viaAffine = lb.ReferenceToWindow.Apply(p);
            Assert.Equal(lb.ToWindow(p).X, viaAffine.X, 3);
            Assert.Equal(lb.ToWindow(p).Y, viaAffine.Y, 3);
        }
    }

    [Fact]
    public void A_pointer_in_a_bar_lies_outside_the_reference_screen()
    {
        var lb = Letterbox.Fit(2000, 720);
        // The bar is 360 wide, so x becomes 100 - 360 = -260.
        var p = lb.ToReference(new Vector2(100, 300));
        Assert.True(p.X < 0);
    }
}
