using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Desktop.Graphics;
using Lanekeep.Desktop.Hosting;
using Lanekeep.Engine;
using Lanekeep.FrameBench;
using Lanekeep.Game.Content;
using Raylib_cs;

// Side by side in one window: N moving sprites drawn through the engine (entities, tweens,
// World.Step and the renderer) and by a bare raylib loop drawing the same atlas pictures at the
// same places. Vsync and the frame cap are off so both run flat out.
double seconds = 3;
int[] counts = [100, 1_000, 10_000];
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s) && s > 0:
            seconds = s; i++; break;
        case "--counts" when i + 1 < args.Length:
            counts = args[++i].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray(); break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Usage: FrameBench [--seconds S] [--counts 100,1000,10000]");
            return 2;
    }
}

var world = new World();
var shuttles = new List<Shuttle>();
int current = 0;
world.Scenes.Register("Bench", scene => Shuttle.Populate(scene, current, shuttles));
world.Scenes.Register("Rigs", scene => Shuttle.PopulateRigs(scene, current, shuttles));
world.Scenes.Register("Empty", _ => { });
var options = new HostOptions { ArtRoot = ArtFolder.Find(), Title = "Lanekeep frame bench", VSync = false, TargetFps = 0, Resizable = false, Audio = false, StartScene = "Empty" };
using var host = DesktopHost.Open(world, options);
if (host is null)
{
    Console.Error.WriteLine("No window could be opened; run under a display (xvfb-run -a).");
    return 1;
}
host.LoadStartScene();
Console.WriteLine($"Renderer: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, vsync off, {seconds:0.#} s per run");
Console.WriteLine($"{"sprites",8} {"engine fps",11} {"raw fps",9} {"engine/raw",11} {"engine ms",10} {"raw ms",8}");

const long StepMicros = 16_667; // the same game time per frame on both sides, so sprites sit at the same places
foreach (int n in counts)
{
    current = n;
    world.Scenes.LoadNow("Bench");
    var art = shuttles.Select(s => host.Art.TryGet(s.Asset, false, out var a) ? a : default).ToArray();

    double engineFps = Measure(seconds, () => host.Frame(StepMicros));

    long frame = world.FrameCount;
    var letterbox = host.Letterbox;
    var texture = host.Art.Texture;
    double rawFps = Measure(seconds, () =>
    {
        frame++;
        float t = frame * (StepMicros / 1e6f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        for (int i = 0; i < shuttles.Count; i++)
        {
            var s = shuttles[i];
            var a = art[i];
            var p = letterbox.ToWindow(WorldView.ToReference(s.PositionAt(t)));
            float w = a.WorldWidth * WorldView.PixelsPerUnit * letterbox.Scale, h = a.WorldHeight * WorldView.PixelsPerUnit * letterbox.Scale;
            var source = new Rectangle(a.U0 * texture.Width, a.V0 * texture.Height, (a.U1 - a.U0) * texture.Width, (a.V1 - a.V0) * texture.Height);
            Raylib.DrawTexturePro(texture, source, new Rectangle(p.X, p.Y, w, h), new Vector2(w / 2, h / 2), 0, Color.White);
        }
        Raylib.EndDrawing();
    });
    Console.WriteLine($"{n,8} {engineFps,11:0} {rawFps,9:0} {engineFps / rawFps,11:0.00} {1000 / engineFps,10:0.00} {1000 / rawFps,8:0.00}");
}

// Units as the game draws them: posed rigs of 7 to 11 parts each, walking, through the engine only.
Console.WriteLine();
Console.WriteLine($"{"rigs",8} {"engine fps",11} {"engine ms",10} {"quads",8}");
foreach (int n in counts.Where(c => c <= 1_000))
{
    current = n;
    world.Scenes.LoadNow("Rigs");
    double fps = Measure(seconds, () => host.Frame(StepMicros));
    Console.WriteLine($"{n,8} {fps,11:0} {1000 / fps,10:0.00} {host.Renderer.Quads.Count,8}");
}
return 0;

static double Measure(double seconds, Action frame)
{
    for (int i = 0; i < 20; i++) frame(); // warm up: first-frame moments, JIT, driver caches
    var sw = Stopwatch.StartNew();
    long frames = 0;
    while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
    {
        frame();
        frames++;
    }
    return frames / sw.Elapsed.TotalSeconds;
}
