/*
 * Runs three benchmarks in one window and prints a table for each: moving sprites, walking rigs
 * and a sandbox battle. Sprites and battle pit the engine against bare raylib calls, first
 * comparing one frame's pixels and then timing both sides in alternating blocks; rigs run through
 * the engine only. The scenes are filled from shared variables set just before each load. A
 * profile option instead runs one side alone at the first count of its table and ends the program.
 * Exit codes are 0 when done, 1 without a window and 2 for a bad argument.
 */
using System.Diagnostics;
using System.Globalization;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Diagnostics;
using Lanekeep.Engine.Storage;
using Lanekeep.FrameBench;
using Lanekeep.Game.Battle;
using Lanekeep.Game.Content;
using Lanekeep.Game.Platform;
using Lanekeep.Game.Scenes;
using Raylib_cs;
int blocks = 10;
double blockSeconds = 0.3;
int[] counts = [100, 1_000, 10_000];
int[] units = [100, 200, 300];
// A small window (--size 128x72) keeps pixel fill from hiding what each side costs the processor.
int width = 1280, height = 720;
// --profile engine|raw SECONDS runs one side of the first sprite count alone, for a profiler;
// --profile battle|replay SECONDS one side of the first battle.
string? profileSide = null;
double profileSeconds = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A guard that fails falls through to the default case, so a missing, unreadable or
        // non-positive value here prints the usage text and returns 2. The extra i++ steps over
        // the value.
        case "--blocks" when i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var b) && b > 0:
            blocks = b; i++; break;
        case "--block-seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0:
            blockSeconds = s; i++; break;
        case "--counts" when i + 1 < args.Length:
            counts = ReadList(args[++i]); break;
        case "--units" when i + 1 < args.Length:
            units = ReadList(args[++i]); break;
        // The parts are parsed straight into width and height. A failed parse overwrites them with
        // 0, but the default case then exits before they are used.
        case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
            && int.TryParse(w, CultureInfo.InvariantCulture, out width) && int.TryParse(h, CultureInfo.InvariantCulture, out height) && width > 0 && height > 0:
            i++; break;
        case "--profile" when i + 2 < args.Length && args[i + 1] is "engine" or "raw" or "battle" or "replay"
            && double.TryParse(args[i + 2], CultureInfo.InvariantCulture, out profileSeconds) && profileSeconds > 0:
            profileSide = args[i + 1]; i += 2; break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: FrameBench [--blocks 10] [--block-seconds 0.3] [--counts 100,1000,10000] [--units 100,200,300] [--size 1280x720] [--profile engine|raw|battle|replay SECONDS]");
            return 2;
    }
}

// Shuttle legs are whole multiples of this step, so engine and raw positions agree only while both
// sides use the same value.
const long StepMicros = 16_667; // the same game time per frame on both sides
BattleState.ResetClassWide();
var world = new World(new MemoryPreferenceStore(), new DebugLog(capture: false));
world.Services.Set<IAnalytics>(new LocalAnalytics());
GameScenes.Register(world);
var shuttles = new List<Shuttle>();
// The scene callbacks capture this variable, not its value at registration, so it must be set
// before each LoadNow. The shuttles list is shared the same way, and is cleared and refilled on
// each load.
int current = 0;
world.Scenes.Register("Bench", scene => Shuttle.Populate(scene, current, StepMicros, shuttles));
world.Scenes.Register("Rigs", scene => Shuttle.PopulateRigs(scene, current, StepMicros, shuttles));
world.Scenes.Register("Empty", _ => { });
// Vertical sync and the frame cap are both off, so the figures show the cost of a frame and not
// the display's rate.
var options = new HostOptions { ArtRoot = ArtFolder.Find(), Title = "Lanekeep frame bench", Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Audio = false, StartScene = "Empty" };
using var host = DesktopHost.Open(world, options);
if (host is null)
{
    Console.Error.WriteLine("No window could be opened; run under a display (xvfb-run -a).");
    return 1;
}
host.LoadStartScene();
Console.WriteLine($"Renderer: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off, {blocks} alternating blocks of {blockSeconds:0.##} s a side");
Console.WriteLine();
Console.WriteLine($"{"sprites",8} {"engine fps",11} {"raw fps",9} {"engine/raw",11} {"same pixels",12}");

foreach (int n in counts)
{
    current = n;
    world.Scenes.LoadNow("Bench");
    // Must follow the load, since it copies the shuttles the scene callback has just put in the
    // list.
    var sprites = SpriteSide.Prepare(host, shuttles);
    // Raised before use, so the first raw frame is 1, which is the number PositionAt gives to the
    // first frame.
    long rawFrame = 0;
    void Engine() => host.Frame(StepMicros);
    void Raw() => sprites.Draw(++rawFrame, StepMicros);

    // Frame 1 of each side, compared once.
    Raylib.BeginDrawing();
    host.World.Step(StepMicros);
    // The pixels are read before EndDrawing, while this frame is still in the buffer being drawn.
    var engineScreen = BareRaylib.ReadScreen();
    Raylib.EndDrawing();
    Raylib.BeginDrawing();
    sprites.DrawInFrame(++rawFrame, StepMicros);
    var rawScreen = BareRaylib.ReadScreen();
    Raylib.EndDrawing();
    int differing = BareRaylib.Differing(engineScreen, rawScreen);

    // Returns inside the loop, so only the first sprite count is profiled and no later table is
    // printed.
    if (profileSide is "engine" or "raw")
    {
        var side = profileSide == "engine" ? (Action)Engine : Raw;
        var (fps, cpuMs) = Alone(side, profileSeconds);
        Console.WriteLine($"{n,8} sprites, {profileSide} side alone: {fps:0} fps, {cpuMs:0.000} ms of this thread's processor time a frame");
        return 0;
    }

    var r = Interleaved.Measure(Engine, Raw, blocks, blockSeconds);
    Console.WriteLine($"{n,8} {r.EngineFps,11:0} {r.RawFps,9:0} {r.Ratio,11:0.00} {(differing == 0 ? "yes" : $"{differing} px differ"),12}");
}

// Units as the game draws them: posed rigs of 7 to 11 parts each, walking, through the engine only.
Console.WriteLine();
Console.WriteLine($"{"rigs",8} {"engine fps",11} {"engine ms",10} {"quads",8}");
// Counts over 1,000 are left out here, so the default 10,000 appears in the sprite table only.
foreach (int n in counts.Where(c => c <= 1_000))
{
    current = n;
    world.Scenes.LoadNow("Rigs");
    for (int i = 0; i < 20; i++) host.Frame(StepMicros);
    var fps = new double[blocks];
    for (int b = 0; b < blocks; b++)
    {
        long start = Stopwatch.GetTimestamp(), frames = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < blockSeconds) { host.Frame(StepMicros); frames++; }
        fps[b] = frames / Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
    double median = Interleaved.Median(fps);
    // Milliseconds come from the median rate: 500 fps prints as 2.00.
    Console.WriteLine($"{n,8} {median,11:0} {1000 / median,10:0.00} {host.Renderer.Quads.Count,8}");
}

// A battle: the engine drawing one battle frame beside a bare loop replaying the quads the engine sent
// for it; and the whole window frame (step and drawing) with what it allocates.
Console.WriteLine();
Console.WriteLine($"{"units",8} {"engine fps",11} {"replay fps",11} {"engine/raw",11} {"quads",7} {"same pixels",12} {"frame ms",9} {"B/frame",8}");
world.Scenes.LoadNow(GameScenes.Sandbox);
// One battle serves all the counts and units are only added, so a smaller count after a larger one
// keeps the larger field. The rows print the live count for this reason.
var battle = new BattleSide(host);
foreach (int n in units)
{
    battle.FieldUpTo(n, StepMicros);
    // Runs before the recording because it moves the battle on; the recording has to match the
    // state the engine draws below.
    var (frameMs, bytes) = battle.WholeFrames(240, StepMicros);

    var recording = new DrawRecording();
    // Recording is on for this single draw and set back to null afterwards, so the timed engine
    // loop doesn't pay for it or add to the commands being replayed.
    host.Renderer.Recording = recording;
    Raylib.BeginDrawing();
    host.Renderer.Draw(world, host.Letterbox);
    var engineScreen = BareRaylib.ReadScreen();
    Raylib.EndDrawing();
    host.Renderer.Recording = null;
    Raylib.BeginDrawing();
    BareRaylib.Replay(recording, host.Renderer.Text.Font);
    var rawScreen = BareRaylib.ReadScreen();
    Raylib.EndDrawing();
    int differing = BareRaylib.Differing(engineScreen, rawScreen);

    // Draws without stepping the world, so the battle stands still and each pass can be set
    // against the same recorded frame.
    void Engine()
    {
        Raylib.BeginDrawing();
        host.Renderer.Draw(world, host.Letterbox);
        Raylib.EndDrawing();
    }
    void Raw()
    {
        Raylib.BeginDrawing();
        BareRaylib.Replay(recording, host.Renderer.Text.Font);
        Raylib.EndDrawing();
    }
    // These two sides are reached only after the sprite and rig tables have run in full.
    if (profileSide is "battle" or "replay")
    {
        var side = profileSide == "battle" ? (Action)Engine : Raw;
        var (fps, cpuMs) = Alone(side, profileSeconds);
        Console.WriteLine($"{battle.LiveUnits,8} units, {profileSide} alone: {fps:0} fps, {cpuMs:0.000} ms of this thread's processor time a frame");
        return 0;
    }
    var r = Interleaved.Measure(Engine, Raw, blocks, blockSeconds);
    Console.WriteLine($"{battle.LiveUnits,8} {r.EngineFps,11:0} {r.RawFps,11:0} {r.Ratio,11:0.00} {recording.QuadCount,7} {(differing == 0 ? "yes" : $"{differing} px differ"),12} {frameMs,9:0.00} {bytes,8:0}");
}
return 0;

// Runs 20 unmeasured frames, then repeats one side until the wall-clock time is up. The rate uses
// wall time and the cost uses processor time: 0.6 s over 300 frames is 2 ms each. Where the thread
// clock gives NaN, so does the cost.
static (double Fps, double CpuMs) Alone(Action side, double seconds)
{
    for (int i = 0; i < 20; i++) side();
    long start = Stopwatch.GetTimestamp(), frames = 0;
    double cpu = ThreadClock.Seconds();
    while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds) { side(); frames++; }
    return (frames / Stopwatch.GetElapsedTime(start).TotalSeconds, (ThreadClock.Seconds() - cpu) * 1000 / frames);
}

// Keeps the order and any repeats, and that is the order the tables run in.
static int[] ReadList(string text) => text.Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
