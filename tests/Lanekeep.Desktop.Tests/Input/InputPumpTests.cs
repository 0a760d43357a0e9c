/*
 * Follows mouse and key input from the window to the engine. The theories feed made-up edges and
 * presses to an InputPump over a HeadlessHost, where ClickScreen counts clicks and KeyWatcher
 * notes the keys of each frame. The window tests send real events through the X server to a
 * DesktopHost and step it by hand, so a press and its release can both fall between two frames.
 * Input needs one frame to be read and another to be handed on, which is why frames are run in
 * pairs after each event.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Desktop.Input;
using Lanekeep.Desktop.Tests.Art;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Raylib_cs;

namespace Lanekeep.Desktop.Tests.Input;

[Collection(WindowFactAttribute.OneWindowAtATime)]
public class InputPumpTests
{
    private static readonly Letterbox Window = Letterbox.Fit(640, 360);

    /// <summary>
    /// One frame is run before the host is handed out, so the button has been through a step before
    /// any edge reaches it.
    /// </summary>
    private static (HeadlessHost host, ClickScreen screen) Headless()
    {
        var screen = new ClickScreen();
        var host = new HeadlessHost();
        host.World.Scenes.Register("Clicks", screen.Build);
        host.World.Scenes.LoadNow("Clicks");
        host.RunFrames(1);
        return (host, screen);
    }

    /// <summary>
    /// A click counts only when press and release both land on the button, so each pair of edges
    /// adds at most one.
    /// </summary>
    public static TheoryData<string, ButtonEdge[], int> Edges => new()
    {
        { "press and release on the button", new[] { Down(ClickScreen.Centre), Up(ClickScreen.Centre) }, 1 },
        { "two whole clicks", new[] { Down(ClickScreen.Centre), Up(ClickScreen.Centre), Down(ClickScreen.Centre), Up(ClickScreen.Centre) }, 2 },
        { "released off the button", new[] { Down(ClickScreen.Centre), Up(new Vector2(20, 20)) }, 0 },
        { "pressed off the button", new[] { Down(new Vector2(20, 20)), Up(ClickScreen.Centre) }, 0 },
        { "a release alone", new[] { Up(ClickScreen.Centre) }, 0 },
    };

    /// <summary>
    /// Edges carry window coordinates, so points given on the reference screen are converted here
    /// and the pump must convert them back.
    /// </summary>
    private static ButtonEdge Down(Vector2 reference) => new(true, Window.ToWindow(reference));
    private static ButtonEdge Up(Vector2 reference) => new(false, Window.ToWindow(reference));

    [Theory]
    [MemberData(nameof(Edges))]
    public void Every_edge_of_one_frame_reaches_the_ui_at_its_own_point(string what, ButtonEdge[] edges, int clicks)
    {
        // The name only labels the case in the test results.
        _ = what;
        var (host, screen) = Headless();
        var pump = new InputPump(new FakeWindowInput());

        // The pointer's final position is off the button while most edges are on it. If the pump
        // used this position for the edges, the expected clicks would be lost.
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
        // The watcher must be in the scene before the first frame, because it notes only the
        // frames it is stepped in.
        var watcher = host.World.ActiveScene.Add(new Entity("Keys")).AddComponent(new KeyWatcher());
        var input = new FakeWindowInput();
        var pump = new InputPump(input);
        bool toggled = false;

        foreach (var frame in frames)
        {
            // In "One | One" the left side is what was pressed since the last frame and the right
            // side what is down now. "One |" is therefore a tap already over: seen as "1", but
            // never as "1+".
            var parts = frame.Split('|');
            input.Presses.AddRange(Keys(parts[0]));
            // Down is a state and is replaced each frame, while Presses is a queue that the pump
            // empties when it takes from it.
            input.Down.Clear();
            input.Down.UnionWith(Keys(parts[1]));
            pump.Pump(host.World, Window);
            // Gathered over the frames, since the request may come in one frame and be gone in the
            // next.
            toggled |= pump.FullscreenRequested;
            host.RunFrames(1);
        }

        // Only the last frames are compared, as many as are expected. For "One One |" followed by
        // " |" both must read "1": the second tap waits a frame, because one frame can show a key
        // going down only once.
        Assert.Equal(seen, watcher.Frames.TakeLast(seen.Length));
        Assert.Equal(fullscreen, toggled);
    }

    /// <summary>
    /// Splits on spaces and drops empty pieces, so a blank side gives no keys. A name that
    /// KeyboardKey lacks throws.
    /// </summary>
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
        // With this line in the log, presses would come from polling and not from edges, and the
        // click below would test something else.
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("Mouse presses are read from the polled", StringComparison.Ordinal));

        using var pointer = new FakePointer();
        // X wants screen coordinates: the window's corner plus the button's centre as the
        // letterbox places it in the window.
        var centre = Raylib.GetWindowPosition() + host.Letterbox.ToWindow(ClickScreen.Centre);
        pointer.MoveTo((int)centre.X, (int)centre.Y);
        // The move needs the same two frames as the click, so that the UI knows the pointer is on
        // the button first.
        host.Frame(16_667);
        host.Frame(16_667);

        // Both reach the window before its next look at its input.
        pointer.Click();
        host.Frame(16_667);   // the window reads the press and the release after drawing
        host.Frame(16_667);   // the pump hands them to the UI before the step

        Assert.Equal(1, screen.Clicks);
    }

    [WindowFact]
    public void Key_taps_whose_press_and_release_fall_between_two_frames_reach_the_world_each()
    {
        var world = new World();
        // Set by the scene's builder, so it can be used only after LoadStartScene.
        KeyWatcher watcher = null!;
        world.Scenes.Register("Keys", scene => watcher = scene.Add(new Entity("Keys")).AddComponent(new KeyWatcher()));
        var options = new HostOptions { ArtRoot = AtlasFixture.ArtRoot, Width = 640, Height = 360, Resizable = false, VSync = false, TargetFps = 0, Audio = false, FixedFrameMicros = 16_667 };
        using var host = DesktopHost.Open(world, options);
        Assert.NotNull(host);
        Assert.True(host.LoadStartScene());

        // With no window manager the keyboard goes to the window under the pointer.
        using var x = new FakePointer();
        var centre = Raylib.GetWindowPosition() + host.Letterbox.ToWindow(ClickScreen.Centre);
        x.MoveTo((int)centre.X, (int)centre.Y);
        host.Frame(16_667);
        host.Frame(16_667);
        // Frames noted while the pointer was being placed are skipped below.
        int before = watcher.Frames.Count;

        x.TapKey(Digit1, times: 1);
        host.Frame(16_667);
        host.Frame(16_667);
        // Three frames follow this time: one to read both taps, then one for each to be seen going
        // down.
        x.TapKey(Digit2, times: 2);
        host.Frame(16_667);
        host.Frame(16_667);
        host.Frame(16_667);

        // Empty frames are dropped because only the order counts. A key taken as held would show
        // as "1+" or "2+" and fail the comparison.
        var after = watcher.Frames.Skip(before).Where(f => f.Length > 0).ToList();
        Assert.Equal(new[] { "1", "2", "2" }, after);
    }

    private const ulong Digit1 = 0x31, Digit2 = 0x32; // the keysyms of the 1 and 2 keys

    /// <summary>The X server's test extension: pointer moves, button presses and key taps as if from the mouse and keyboard.</summary>
    private sealed class FakePointer : IDisposable
    {
        /// <summary>
        /// A null name makes Xlib use the display named in the DISPLAY variable; a null result
        /// means it could not connect.
        /// </summary>
        private readonly nint _display = XOpenDisplay(0);

        public FakePointer() => Assert.NotEqual(0, _display);

        public void MoveTo(int x, int y)
        {
            // Screen -1 stands for the screen the pointer is on.
            XTestFakeMotionEvent(_display, -1, x, y, 0);
            // Sends the buffered request and waits until the server has handled it; false keeps
            // the events already queued.
            XSync(_display, false);
        }

        public void Click()
        {
            XTestFakeButtonEvent(_display, 1, true, 0);
            XTestFakeButtonEvent(_display, 1, false, 0);
            XSync(_display, false);
        }

        /// <summary>Presses and releases the key <paramref name="times"/> over, all before the window's next look.</summary>
        public void TapKey(ulong keysym, int times)
        {
            // Events carry key codes, which depend on the keyboard layout, so the keysym is looked
            // up first. Zero means no key gives it.
            uint code = XKeysymToKeycode(_display, keysym);
            Assert.NotEqual(0u, code);
            for (int i = 0; i < times; i++)
            {
                // A press within 20 ms of the same key's release is what X gives for a held key's
                // repeat, and the window layer takes it so: a second tap comes 25 ms later, in the
                // server's time (the sync below waits for it, so no frame falls in between).
                XTestFakeKeyEvent(_display, code, true, i == 0 ? 0ul : 25ul);
                XTestFakeKeyEvent(_display, code, false, 0);
            }
            XSync(_display, false);
        }

        public void Dispose() => XCloseDisplay(_display);

        /// <summary>
        /// C's unsigned long is 64 bits wide on 64-bit Linux, hence ulong for keysyms and delays. A
        /// bool is passed as a 4-byte integer, which matches X's Bool.
        /// </summary>
        [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
        [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, ulong delay);
        [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint display, ulong keysym);
    }
}
