using System.Numerics;
using System.Runtime.InteropServices;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Input;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Input;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class InputPumpTests
{
    private static readonly Letterbox Window = Letterbox.Fit(640, 360);

    private static (HeadlessHost host, ClickScreen screen) Headless()
    {
        var screen = new ClickScreen();
        var host = new HeadlessHost();
        host.World.Scenes.Register("Clicks", screen.Build);
        host.World.Scenes.LoadNow("Clicks");
        host.RunFrames(1);
        return (host, screen);
    }

    public static TheoryData<string, ButtonEdge[], int> Edges => new()
    {
        { "press and release on the button", new[] { Down(ClickScreen.Centre), Up(ClickScreen.Centre) }, 1 },
        { "two whole clicks", new[] { Down(ClickScreen.Centre), Up(ClickScreen.Centre), Down(ClickScreen.Centre), Up(ClickScreen.Centre) }, 2 },
        { "released off the button", new[] { Down(ClickScreen.Centre), Up(new Vector2(20, 20)) }, 0 },
        { "pressed off the button", new[] { Down(new Vector2(20, 20)), Up(ClickScreen.Centre) }, 0 },
        { "a release alone", new[] { Up(ClickScreen.Centre) }, 0 },
    };

    private static ButtonEdge Down(Vector2 reference) => new(true, Window.ToWindow(reference));
    private static ButtonEdge Up(Vector2 reference) => new(false, Window.ToWindow(reference));

    [Theory]
    [MemberData(nameof(Edges))]
    public void Every_edge_of_one_frame_reaches_the_ui_at_its_own_point(string what, ButtonEdge[] edges, int clicks)
    {
        _ = what;
        var (host, screen) = Headless();
        var pump = new InputPump(new FakeWindowInput());

        pump.Forward(host.World.Ui, edges, Window.ToWindow(new Vector2(20, 20)), Window);
        host.RunFrames(1);

        Assert.Equal(clicks, screen.Clicks);
        Assert.Equal(new Vector2(20, 20), host.World.Ui.PointerPosition);
    }

    /// <summary>Frames of window input, each "presses | keys down at the frame", and the world's keys in each frame after.</summary>
    public static TheoryData<string, string[], string[], bool> KeyFrames => new()
    {
        { "a tap between two frames", ["One |"], ["1"], false },
        { "a key held over two frames", ["One | One", " | One", " |"], ["1 1+", "1+", ""], false },
        { "two taps between two frames count twice", ["One One |", " |"], ["1", "1"], false },
        { "a tap on each of two keys", ["One Two |"], ["1 2"], false },
        { "the keypad's digit", ["Kp3 |"], ["3"], false },
        { "the keypad's Enter held", ["KpEnter | KpEnter"], ["Enter Enter+"], false },
        { "Alt+Enter toggles the window and is no Enter", ["Enter | LeftAlt Enter"], [""], true },
        { "F11 toggles the window", ["F11 |"], ["F11"], true },
        { "a key the game does not know", ["PrintScreen |"], [""], false },
    };

    [Theory]
    [MemberData(nameof(KeyFrames))]
    public void Every_key_press_reaches_the_world_even_one_released_before_the_frame(string what, string[] frames, string[] seen, bool fullscreen)
    {
        _ = what;
        var host = new HeadlessHost();
        var watcher = host.World.ActiveScene.Add(new Entity("Keys")).AddComponent(new KeyWatcher());
        var input = new FakeWindowInput();
        var pump = new InputPump(input);
        bool toggled = false;

        foreach (var frame in frames)
        {
            var parts = frame.Split('|');
            input.Presses.AddRange(Keys(parts[0]));
            input.Down.Clear();
            input.Down.UnionWith(Keys(parts[1]));
            pump.Pump(host.World, Window);
            toggled |= pump.FullscreenRequested;
            host.RunFrames(1);
        }

        Assert.Equal(seen, watcher.Frames.TakeLast(seen.Length));
        Assert.Equal(fullscreen, toggled);
    }

    private static IEnumerable<KeyboardKey> Keys(string names) =>
        names.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyboardKey>);

    [WindowFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_presses_the_button()
    {
        var screen = new ClickScreen();
        var world = new World();
        world.Scenes.Register("Clicks", screen.Build);
        var options = new HostOptions { ArtRoot = AtlasFixture.ArtRoot, Width = 640, Height = 360, Resizable = false, VSync = false, TargetFps = 0, Audio = false, FixedFrameMicros = 16_667 };
        using var host = DesktopHost.Open(world, options);
        Assert.NotNull(host);
        Assert.True(host.LoadStartScene());
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Mouse presses are read from the polled", StringComparison.Ordinal));

        using var pointer = new FakePointer();
        var centre = Raylib.GetWindowPosition() + host.Letterbox.ToWindow(ClickScreen.Centre);
        pointer.MoveTo((int)centre.X, (int)centre.Y);
        host.Frame(16_667);
        host.Frame(16_667);

        // Both reach the window before its next look at its input.
        pointer.Click();
        host.Frame(16_667);   // the window reads the press and the release after drawing
        host.Frame(16_667);   // the pump hands them to the UI before the step

        Assert.Equal(1, screen.Clicks);
    }

    /// <summary>The X server's test extension: pointer moves and button presses as if from the mouse.</summary>
    private sealed class FakePointer : IDisposable
    {
        private readonly nint _display = XOpenDisplay(0);

        public FakePointer() => Assert.NotEqual(0, _display);

        public void MoveTo(int x, int y)
        {
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            XSync(_display, false);
        }

        public void Click()
        {
            XTestFakeButtonEvent(_display, 1, true, 0);
            XTestFakeButtonEvent(_display, 1, false, 0);
            XSync(_display, false);
        }

        public void Dispose() => XCloseDisplay(_display);

        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    }
}
