// Composes contact sheets of the art set: every rig in its states, towers, background, UI kit.
// Usage: dotnet run --project tools/ArtPreview -- [artRoot] [outDir]
using System.Diagnostics;
using System.Runtime.InteropServices;
using Lanekeep.Desktop.Art;
using Lanekeep.Engine.Rendering;
using Lanekeep.Game.Rigs;
using SkiaSharp;
// `time` measures one atlas build with the default settings and ends the program before an output
// folder is made.
if (args.Length >= 1 && args[0] == "time")
{
    var clock = Stopwatch.StartNew();
    var a = ArtAtlas.Build(Path.Combine(FindRepo(), "src/Lanekeep.Game/Content/Art"));
    Console.WriteLine($"Build {clock.ElapsedMilliseconds} ms ({a.Width}x{a.Height})");
    return;
}
// `strip RIGS STATE TIMES` draws one state over time, with commas inside the lists. For example,
// `strip Human.Bow,Elf.Bow walk 0,0.2,0.4` gives two rows of three pictures.
string? stripRigs = null, stripState = null; float[] stripTimes = [];
if (args.Length >= 4 && args[0] == "strip")
{
    stripRigs = args[1]; stripState = args[2];
    // The invariant culture keeps the point as decimal sign on systems that write a comma, where
    // the comma here separates the times.
    stripTimes = args[3].Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    // Emptied so that the lines below fall back to the default folders and do not take "strip" for
    // the art root.
    args = [];
}
// The arguments go by position: art root, output folder, close-up rigs, their state, their time,
// and a sixth whose mere presence turns every second close-up into an enemy.
string artRoot = args.Length > 0 ? args[0] : Path.Combine(FindRepo(), "src/Lanekeep.Game/Content/Art");
string outDir = args.Length > 1 ? args[1] : Path.Combine(FindRepo(), "tools/ArtPreview/out");
Directory.CreateDirectory(outDir);

var sw = Stopwatch.StartNew();
var atlas = ArtAtlas.Build(artRoot, 96, null);
Console.WriteLine($"cold build {sw.ElapsedMilliseconds} ms, {atlas.Width}x{atlas.Height}, {atlas.Names.Count} regions");
sw.Restart();
// The same build again in a warm process: the first one also paid for JIT compilation and first
// file reads. This second atlas is the one drawn from below.
atlas = ArtAtlas.Build(artRoot, 96, null);
Console.WriteLine($"warm build (no cache) {sw.ElapsedMilliseconds} ms");
string cache = Path.Combine(Path.GetTempPath(), "lanekeep-preview-cache");
// Not timed: this call makes sure the cache is filled, so that the next one measures a build that
// can use it.
ArtAtlas.Build(artRoot, 96, cache);
sw.Restart();
ArtAtlas.Build(artRoot, 96, cache);
Console.WriteLine($"cached build {sw.ElapsedMilliseconds} ms");

var info = new SKImageInfo(atlas.Width, atlas.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
// Pinning keeps the garbage collector from moving the pixel array while Skia reads it through a
// raw address. FromPixelCopy takes its own copy, so the handle can be freed straight after. A row
// is Width * 4 bytes, one byte for each of the four channels.
var handle = GCHandle.Alloc(atlas.Rgba, GCHandleType.Pinned);
using var atlasImage = SKImage.FromPixelCopy(info, handle.AddrOfPinnedObject(), atlas.Width * 4)!;
handle.Free();
Save(atlasImage, Path.Combine(outDir, "atlas.png"));

var font = new SKFont(SKTypeface.Default, 13);
var textPaint = new SKPaint { Color = new SKColor(40, 30, 20), IsAntialias = true };

// DrawSprite reads these two, and they must be swapped together: a region's rectangle fits only
// the image of its own atlas.
ArtAtlas curAtlas = atlas; SKImage curImage = atlasImage;
// Puts the sprite's pivot at (cx, cy). The size is world size times scale times pxPerUnit, so a
// sprite 2 units wide at 64 pixels per unit is 128 pixels wide, and a pivot of 0.5 sets its left
// edge 64 pixels left of cx.
void DrawSprite(SKCanvas c, string name, float cx, float cy, float pxPerUnit, float rotation, SKPoint pivot, float scale, float alpha, bool mirror = false)
{
    // A missing sprite is named on the console and skipped, so one gap in the art does not stop
    // the sheet.
    if (!curAtlas.TryGet(name, out var r)) { Console.WriteLine("missing " + name); return; }
    float w = r.WorldWidth * scale * pxPerUnit, h = r.WorldHeight * scale * pxPerUnit;
    c.Save();
    c.Translate(cx, cy);
    // Skia turns clockwise for positive angles because y runs down; the minus makes a positive
    // rotation counter-clockwise.
    c.RotateRadians(-rotation);
    if (mirror) c.Scale(-1, 1);
    // Alpha is expected from 0 to 1, and the cast drops the fraction: 0.5 becomes 127.
    using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * alpha)), IsAntialias = true };
    c.DrawImage(curImage, new SKRect(r.X, r.Y, r.X + r.W, r.Y + r.H),
        new SKRect(-pivot.X * w, -pivot.Y * h, (1 - pivot.X) * w, (1 - pivot.Y) * h),
        new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    c.Restore();
}

// One buffer shared by all units and overwritten by each DrawUnit call. It sets the limit of 16
// parts for a rig.
var poses = new PartPose[16];
// Poses the rig at time t and draws its parts in index order, so later parts cover earlier ones.
// (fx, fy) is the rig's origin on the canvas; offsets count y upward, so they are subtracted from
// fy.
void DrawUnit(SKCanvas c, RigDefinition rig, string state, float t, float fx, float fy, float ppu, bool enemy = false)
{
    RigPoser.Pose(rig, state, t, poses);
    for (int i = 0; i < rig.PartCount; i++)
    {
        var p = poses[i];
        if (p.Alpha <= 0) continue;
        // An enemy part uses its "#enemy" sprite where the atlas has one, and the plain sprite
        // otherwise.
        string sprite = enemy && atlas.TryGet(p.Sprite + "#enemy", out _) ? p.Sprite + "#enemy" : p.Sprite;
        // An enemy faces the other way, so the sideways offset and the rotation change sign while
        // the height stays.
        float sx = enemy ? -p.Offset.X : p.Offset.X;
        float rot = enemy ? -p.Rotation : p.Rotation;
        var pivot = enemy ? new SKPoint(1 - p.Pivot.X, p.Pivot.Y) : new SKPoint(p.Pivot.X, p.Pivot.Y);
        DrawSprite(c, sprite, fx + sx * ppu, fy - p.Offset.Y * ppu, ppu, rot, pivot, p.Scale, p.Alpha, enemy);
    }
}

if (stripRigs is not null)
{
    // Built anew with a larger number than the main atlas, since the units here are drawn at 150
    // pixels per unit.
    var big = ArtAtlas.Build(artRoot, 200, null);
    var bh = GCHandle.Alloc(big.Rgba, GCHandleType.Pinned);
    using var bigImage = SKImage.FromPixelCopy(new SKImageInfo(big.Width, big.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), bh.AddrOfPinnedObject(), big.Width * 4)!;
    bh.Free();
    // No need to put the main atlas back: this branch ends the program.
    curAtlas = big; curImage = bigImage;
    var rigNames = stripRigs.Split(',');
    const float ppu = 150; int cw = 260, ch = 300;
    // One column for each time and one row for each rig: three times and two rigs make 780 by 600
    // pixels.
    using var surface = SKSurface.Create(new SKImageInfo(stripTimes.Length * cw, rigNames.Length * ch))!;
    var c = surface.Canvas;
    c.Clear(new SKColor(0xEE, 0xE6, 0xD2));
    for (int r = 0; r < rigNames.Length; r++)
        for (int i = 0; i < stripTimes.Length; i++)
        {
            float x0 = i * cw, y0 = r * ch;
            // Tinting the cells where row plus column is even makes a checkerboard, which keeps
            // neighbouring poses apart.
            if ((i + r) % 2 == 0) c.DrawRect(x0, y0, cw, ch, new SKPaint { Color = new SKColor(0, 0, 0, 14) });
            c.DrawLine(x0 + 10, y0 + ch - 30, x0 + cw - 10, y0 + ch - 30, new SKPaint { Color = new SKColor(120, 90, 60, 160), StrokeWidth = 2 });
            DrawUnit(c, RigLibrary.Get(rigNames[r]), stripState!, stripTimes[i], x0 + cw * 0.5f, y0 + ch - 30, ppu);
            c.DrawText($"{rigNames[r]} {stripState} {stripTimes[i]:0.00}", x0 + 6, y0 + 16, SKTextAlign.Left, font, textPaint);
        }
    using var img = surface.Snapshot();
    Save(img, Path.Combine(outDir, "strip.png"));
    Console.WriteLine("wrote strip");
    return;
}

// ---- unit sheets, one per race ----
(string State, float T)[] cells =
[
    ("idle", 0f), ("walk", 0f), ("walk", 0.2f), ("walk", 0.4f), ("walk", 0.6f),
    ("attack-1hand", 0.22f), ("attack-1hand", 0.34f), ("attack-1hand", 0.6f),
    ("attack-shield", 0.27f), ("block", 0.5f),
    ("attack-bow", 0.14f), ("attack-bow", 0.4f), ("attack-bow", 0.5f),
    ("attack-gun", 0.26f), ("attack-gun", 0.3f),
    ("victory", 0.2f), ("die", 0.3f), ("die", 1f),
];
const float unitPpu = 110;
int cellW = 200, cellH = 240;
foreach (var race in RigLibrary.Races)
{
    // The dot ends the race name, so a race whose name begins like another's does not pick up its
    // rigs.
    var rigs = RigLibrary.Names.Where(n => n.StartsWith(race + ".")).ToArray();
    // The 18 cells are split over two rows of nine for each rig, with 140 pixels on the left for
    // the rig's name: 18 * 200 / 2 + 140 = 1940 wide.
    using var surface = SKSurface.Create(new SKImageInfo(cells.Length * cellW / 2 + 140, rigs.Length * cellH * 2))!;
    var c = surface.Canvas;
    c.Clear(new SKColor(0xEE, 0xE6, 0xD2));
    for (int row = 0; row < rigs.Length * 2; row++)
    {
        var rig = RigLibrary.Get(rigs[row / 2]);
        int half = row % 2;
        c.DrawText(rig.Name, 6, row * cellH + 20, SKTextAlign.Left, font, textPaint);
        for (int col = 0; col < cells.Length / 2; col++)
        {
            // Row 3, column 2 is the second rig's lower row: cells[1 * 9 + 2], the bow attack at
            // 0.4. The list needs an even length, or its last entry would not be drawn.
            var (state, t) = cells[half * (cells.Length / 2) + col];
            float x0 = 140 + col * cellW / 1f, y0 = row * cellH;
            if (col % 2 == 0) c.DrawRect(x0, y0, cellW, cellH, new SKPaint { Color = new SKColor(0, 0, 0, 12) });
            c.DrawText($"{state} {t:0.00}", x0 + 4, y0 + 14, SKTextAlign.Left, font, textPaint);
            float fx = x0 + cellW * 0.45f, fy = y0 + cellH - 22;
            c.DrawLine(x0 + 10, fy, x0 + cellW - 10, fy, new SKPaint { Color = new SKColor(120, 90, 60, 120), StrokeWidth = 1 });
            DrawUnit(c, rig, state, t, fx, fy, unitPpu);
        }
    }
    using var img = surface.Snapshot();
    Save(img, Path.Combine(outDir, $"units_{race}.png"));
}

// ---- close-up of each race, large ----
{
    string[] picks = args.Length > 2 ? args[2].Split(',') : ["Human.SwordShield", "Dwarf.TwoHanded", "Elf.Bow", "Orc.TwoHanded", "Human.Gun", "Elf.Staff"];
    string st = args.Length > 3 ? args[3] : "idle";
    float tt = args.Length > 4 ? float.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 0f;
    const float ppu = 300;
    var big = ArtAtlas.Build(artRoot, 300, null);
    var bh = GCHandle.Alloc(big.Rgba, GCHandleType.Pinned);
    using var bigImage = SKImage.FromPixelCopy(new SKImageInfo(big.Width, big.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), bh.AddrOfPinnedObject(), big.Width * 4)!;
    bh.Free();
    curAtlas = big; curImage = bigImage;
    using var surface = SKSurface.Create(new SKImageInfo(picks.Length * 300, 620))!;
    var c = surface.Canvas;
    c.Clear(new SKColor(0xEE, 0xE6, 0xD2));
    for (int i = 0; i < picks.Length; i++)
    {
        c.DrawLine(i * 300 + 20, 590, i * 300 + 280, 590, new SKPaint { Color = new SKColor(120, 90, 60, 160), StrokeWidth = 2 });
        DrawUnit(c, RigLibrary.Get(picks[i]), st, tt, i * 300 + 140, 590, ppu, enemy: i % 2 == 1 && args.Length > 5);
        c.DrawText(picks[i], i * 300 + 10, 20, SKTextAlign.Left, font, textPaint);
    }
    using var img = surface.Snapshot();
    Save(img, Path.Combine(outDir, "closeup.png"));
    // The large image is disposed at the end of this block, so the pair must point back at the
    // main atlas before the scene draws.
    curAtlas = atlas; curImage = atlasImage;
}

// ---- the battle scene at game scale ----
{
    const float ppu = 64; // 1280x720 showing 20x11.25 units
    using var surface = SKSurface.Create(new SKImageInfo(1280, 720))!;
    var c = surface.Canvas;
    c.Clear(SKColors.Black);
    // Listed from back to front, each layer stretched over the full picture; a layer the atlas
    // lacks is left out.
    foreach (var layer in new[] { "Background/sky", "Background/hills_far", "Background/hills_near", "Background/ground" })
        if (atlas.TryGet(layer, out var r))
            c.DrawImage(atlasImage, new SKRect(r.X, r.Y, r.X + r.W, r.Y + r.H), new SKRect(0, 0, 1280, 720),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), null);
    // World (0, 0) is the middle of the picture and y runs up: Sx(-7.8) is 140.8 and Sy(1) is 296.
    float Sx(float x) => 640 + x * ppu;
    float Sy(float y) => 360 - y * ppu;
    // A pivot of (0.5, 1) is the middle of the bottom edge, so the towers stand on the line y = 0.
    DrawSprite(c, "Towers/player_3", Sx(-7.8f), Sy(0f), ppu, 0, new SKPoint(0.5f, 1f), 1, 1);
    DrawSprite(c, "Towers/enemy_3", Sx(7.8f), Sy(0f), ppu, 0, new SKPoint(0.5f, 1f), 1, 1);
    string[] weapons = ["SwordShield", "TwoHanded", "Bow", "Gun", "Staff"];
    // Counts the races to vary weapon, state, time and place. The enemy's weapon is two further
    // on, so the first pair is SwordShield against Bow. Both sides step 1.2 units towards the
    // middle for each race, and k % 3 spreads them over three depths.
    int k = 0;
    foreach (var race in RigLibrary.Races)
    {
        DrawUnit(c, RigLibrary.Get($"{race}.{weapons[k % 5]}"), k % 2 == 0 ? "walk" : "idle", k * 0.13f, Sx(-5.5f + k * 1.2f), Sy(-0.15f * (k % 3) + 0.0f), ppu);
        DrawUnit(c, RigLibrary.Get($"{race}.{weapons[(k + 2) % 5]}"), k % 2 == 1 ? "walk" : "attack-1hand", k * 0.17f + 0.3f, Sx(5.5f - k * 1.2f), Sy(-0.15f * ((k + 1) % 3)), ppu, enemy: true);
        k++;
    }
    DrawSprite(c, "Fx/arrow", Sx(0.2f), Sy(1.0f), ppu, 0.1f, new SKPoint(0.5f, 0.5f), 1, 1);
    DrawSprite(c, "Fx/blast", Sx(1.2f), Sy(0.6f), ppu, 0, new SKPoint(0.5f, 0.5f), 0.8f, 1);
    DrawSprite(c, "Fx/defence_zone", Sx(-3.0f), Sy(-0.15f), ppu, 0, new SKPoint(0.5f, 0.5f), 1, 1);
    DrawSprite(c, "Fx/finisher", Sx(3.2f), Sy(3.6f), ppu, -0.5f, new SKPoint(0.5f, 0.5f), 1, 1);
    // From here on the sprites with pxPerUnit 1 have their world size taken directly as pixels,
    // and their places are given in pixels too.
    DrawSprite(c, "Ui/logo", 640, 80, 1, 0, new SKPoint(0.5f, 0.5f), 0.7f, 1);
    for (int i = 0; i < 5; i++)
    {
        float x = 390 + i * 130, y = 640;
        DrawSprite(c, "Ui/card_frame", x, y, 1, 0, new SKPoint(0.5f, 0.5f), 1, 1);
        if (i == 3) DrawSprite(c, "Ui/card_cover", x, y, 1, 0, new SKPoint(0.5f, 0.5f), 1, 1);
        string[] icons = ["Ui/sword", "Ui/bow_icon", "Ui/staff_icon", "Ui/bomb_icon", "Ui/strike_icon"];
        DrawSprite(c, icons[i], x, y - 12, 1, 0, new SKPoint(0.5f, 0.5f), 1, 1);
        DrawSprite(c, "Ui/coin", x - 20, y + 50, 1, 0, new SKPoint(0.5f, 0.5f), 0.45f, 1);
    }
    // The ring sits on the covered card, index 3 at x = 780. Five segments an eighth of a turn
    // apart show it partly filled; the negative angle makes them run clockwise.
    for (int s = 0; s < 5; s++)
        DrawSprite(c, "Ui/ring_segment", 390 + 130 * 3, 640, 1, -s * MathF.PI / 4, new SKPoint(0.5f, 0.5f), 1.2f, 1);
    DrawSprite(c, "Ui/healthbar_back", Sx(-5.5f), Sy(1.8f), 1, 0, new SKPoint(0.5f, 0.5f), 1, 1);
    DrawSprite(c, "Ui/pause", 1240, 40, 1, 0, new SKPoint(0.5f, 0.5f), 0.8f, 1);
    DrawSprite(c, "Ui/coin", 40, 40, 1, 0, new SKPoint(0.5f, 0.5f), 0.7f, 1);
    DrawSprite(c, "Ui/hand", 560, 560, 1, 0, new SKPoint(0.1f, 0.1f), 1, 1);
    using var img = surface.Snapshot();
    Save(img, Path.Combine(outDir, "scene.png"));
}

// ---- everything else, each sprite on a grid with its name ----
{
    // Unit parts are left out, as the sheets above show them assembled. Ordinal order does not
    // depend on the system's language, so the grid stays the same between machines.
    var names = atlas.Names.Where(n => !n.StartsWith("Units/")).OrderBy(n => n, StringComparer.Ordinal).ToList();
    const int cols = 8; const int cw = 250, ch = 250;
    // Rounds up, so a part-filled last row still gets its space: 17 names give (17 + 7) / 8 = 3
    // rows.
    int rows = (names.Count + cols - 1) / cols;
    using var surface = SKSurface.Create(new SKImageInfo(cols * cw, rows * ch))!;
    var c = surface.Canvas;
    c.Clear(new SKColor(0x9C, 0xB4, 0xA8));
    var check = new SKPaint { Color = new SKColor(0x8A, 0xA3, 0x96) };
    for (int i = 0; i < names.Count; i++)
    {
        // The remainder gives the column and the whole division the row: sprite 10 lands at x =
        // 500, y = 250.
        float x0 = i % cols * cw, y0 = i / cols * ch;
        c.DrawRect(x0 + 4, y0 + 4, cw - 8, ch - 8, check);
        atlas.TryGet(names[i], out var r);
        // The smaller ratio keeps the whole sprite inside the cell with its proportions. A 500 by
        // 100 region gets min(0.46, 2.1) = 0.46 and is drawn 230 by 46.
        float fit = Math.Min((cw - 20f) / r.W, (ch - 40f) / r.H);
        // The cap keeps small sprites from being blown up to a blur: 20 by 20 could grow 10.5
        // times but stops at 50 by 50.
        fit = Math.Min(fit, 2.5f);
        float w = r.W * fit, h = r.H * fit;
        c.DrawImage(atlasImage, new SKRect(r.X, r.Y, r.X + r.W, r.Y + r.H),
            SKRect.Create(x0 + (cw - w) / 2, y0 + 10 + (ch - 40 - h) / 2, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None), null);
        // The label gives the size in world units, which the fitted picture does not show.
        c.DrawText($"{names[i]} {r.WorldWidth:0.##}x{r.WorldHeight:0.##}", x0 + 6, y0 + ch - 10, SKTextAlign.Left, font, textPaint);
    }
    using var img = surface.Snapshot();
    Save(img, Path.Combine(outDir, "sheet.png"));
}
Console.WriteLine("wrote " + outDir);

// File.Create replaces the picture of an earlier run; the folder must exist already, which the
// start of the program sees to.
static void Save(SKImage img, string path)
{
    using var data = img.Encode(SKEncodedImageFormat.Png, 90);
    using var f = File.Create(path);
    data.SaveTo(f);
}

// Climbs from the program's own folder to the nearest one holding Lanekeep.slnx, so the tool can
// be started from elsewhere. If no parent has it, the current folder is used.
static string FindRepo()
{
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d is not null && !File.Exists(Path.Combine(d.FullName, "Lanekeep.slnx"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}
