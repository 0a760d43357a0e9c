using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Lanekeep.Engine.Storage;
using SkiaSharp;
using Svg.Skia;

namespace Lanekeep.Desktop.Art;

/// <summary>A rectangle of the atlas in pixels, plus the size the sprite has in the world
/// (world units for game art, reference-screen pixels of a 1280×720 screen for Ui/ art).</summary>
public readonly record struct ArtRegion(int X, int Y, int W, int H, float WorldWidth, float WorldHeight);

/// <summary>
/// Every SVG under the art folder rasterised once at start-up into one CPU image.
/// Layout: a single page, at most 4096×4096, straight (non-premultiplied) RGBA8, rows top to bottom.
/// Scales: game art at <c>pixelsPerUnit</c> (100 art px = 1 world unit); Ui/ art at
/// <c>pixelsPerUnit / 64</c> per reference pixel, since 1280 reference px span the 20-unit view;
/// Background/ layers are full-screen and soft, so they go in at a reduced scale
/// (sky and far hills at half, near hills 0.8, ground full) which keeps them all on the one page.
/// If the page would still overflow, the background scale shrinks further, then everything does.
/// Team colours: an SVG using #3A6FD8/#274F9E is stored twice: plain name (blue, player)
/// and name + "#enemy" (the same colours swapped for reds).
/// Each region has a 1 px copy of its own edge around it so bilinear filtering never reads a neighbour.
///
/// How the art is meant to be placed (all sizes from the region's WorldWidth/WorldHeight):
/// - Background/* cover the whole 20 × 11.25 view, world x -10..10, y -5.625..5.625 (the image
///   top at +5.625). The dirt road runs from y ≈ +0.25 (far edge) to y ≈ -0.6 (near edge), so
///   feet at y -0.3..0 stand on it.
/// - Towers/* stand on their bottom-centre at ground level (y ≈ 0), drawn as they are (no mirroring).
/// - Fx/arrow, bullet, strike, finisher point along +x (head on the right); rotate to the flight
///   direction. Fx/blast, bomb, heal_orb, defence_zone are centred.
/// - Ui/ring_segment is the 12 o'clock to 1:30 wedge of a ring centred in its square; rotate about the centre.
/// - Ui/hand's fingertip is at its top-left corner.
/// </summary>
public sealed class ArtAtlas
{
    public const string EnemySuffix = "#enemy";
    public const int MaxSize = 4096;

    static readonly (string From, string To)[] TeamSwap =
    [
        ("#3A6FD8", "#D8463A"),
        ("#274F9E", "#9E2E27"),
    ];

    // Bumped whenever the raster rules change, so stale cached atlases are never reused.
    const string CacheFormat = "lanekeep-atlas-3";
    const int Gutter = 2;

    readonly Dictionary<string, ArtRegion> _regions;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Width × Height × 4 bytes, RGBA, straight alpha; empty once <see cref="ReleasePixels"/> has let them go.</summary>
    public byte[] Rgba { get; private set; }

    /// <summary>True until the pixels are let go (they live on the GPU from then on).</summary>
    public bool HasPixels => Rgba.Length > 0;

    /// <summary>Lets the CPU copy of the pixels go, once they are uploaded; the regions stay.</summary>
    public void ReleasePixels() => Rgba = [];
    public IReadOnlyCollection<string> Names => _regions.Keys;

    ArtAtlas(int width, int height, byte[] rgba, Dictionary<string, ArtRegion> regions)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
        _regions = regions;
    }

    public bool TryGet(string name, out ArtRegion region) => _regions.TryGetValue(name, out region);

    /// <summary>Builds the atlas, reusing a copy cached in the user's cache folder when the SVGs are unchanged.</summary>
    public static ArtAtlas Build(string artRoot, float pixelsPerUnit = 96) =>
        Build(artRoot, pixelsPerUnit, DefaultCacheFolder());

    /// <summary>Builds the atlas; <paramref name="cacheFolder"/> null means always rasterise and never write a cache.</summary>
    public static ArtAtlas Build(string artRoot, float pixelsPerUnit, string? cacheFolder)
    {
        if (!Directory.Exists(artRoot))
            throw new DirectoryNotFoundException($"Art folder not found: {artRoot}");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));

        var sources = ReadSources(artRoot);
        string key = HashOf(sources, pixelsPerUnit);
        if (cacheFolder is not null && TryLoadCache(cacheFolder, key) is { } cached)
            return cached;

        var atlas = Rasterise(sources, pixelsPerUnit);
        if (cacheFolder is not null)
            TrySaveCache(cacheFolder, key, atlas);
        return atlas;
    }

    /// <summary>Swaps the team blues of an SVG's text for the enemy reds.</summary>
    public static string ToEnemyColours(string svgText)
    {
        foreach (var (from, to) in TeamSwap)
            svgText = svgText.Replace(from, to, StringComparison.OrdinalIgnoreCase);
        return svgText;
    }

    public static bool IsTeamColoured(string svgText)
    {
        foreach (var (from, _) in TeamSwap)
            if (svgText.Contains(from, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    sealed record Source(string Name, string Text);

    static List<Source> ReadSources(string artRoot)
    {
        var list = new List<Source>();
        foreach (var path in Directory.EnumerateFiles(artRoot, "*.svg", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(artRoot, path).Replace('\\', '/');
            string name = rel[..^".svg".Length];
            list.Add(new Source(name, File.ReadAllText(path)));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    static string HashOf(List<Source> sources, float ppu)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(Encoding.UTF8.GetBytes($"{CacheFormat}|{ppu:R}|"));
        foreach (var s in sources)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(s.Name + "\n"));
            sha.AppendData(Encoding.UTF8.GetBytes(s.Text + "\n\0"));
        }
        return Convert.ToHexString(sha.GetHashAndReset())[..24].ToLowerInvariant();
    }

    sealed class Item(string name, string text, bool isUi, bool isBackground)
    {
        public readonly string Name = name;
        public readonly string Text = text;
        public readonly bool IsUi = isUi;
        public readonly bool IsBackground = isBackground;
        public readonly float BackgroundScale = isBackground ? BackgroundScaleOf(name) : 1f;
        public SKSvg? Svg;
        public SKPicture? Picture;
        public float ArtW, ArtH;
        public int PixW, PixH, X, Y;
    }

    // Matched by the layer's own name, so the themed sets (Background/Dusk/sky...) go in like the first.
    static float BackgroundScaleOf(string name) => Path.GetFileName(name.Replace(EnemySuffix, "")) switch
    {
        "sky" => 0.5f,
        "hills_far" => 0.5f,
        "hills_near" => 0.8f,
        _ => 1f,
    };

    static ArtAtlas Rasterise(List<Source> sources, float ppu)
    {
        var items = new List<Item>();
        foreach (var s in sources)
        {
            bool ui = s.Name.StartsWith("Ui/", StringComparison.Ordinal);
            bool bg = s.Name.StartsWith("Background/", StringComparison.Ordinal);
            items.Add(new Item(s.Name, s.Text, ui, bg));
            if (IsTeamColoured(s.Text))
                items.Add(new Item(s.Name + EnemySuffix, ToEnemyColours(s.Text), ui, bg));
        }

        // Parsing dominates the build time and each document is independent.
        var errors = new ConcurrentBag<string>();
        Parallel.ForEach(items, item =>
        {
            try
            {
                var svg = new SKSvg();
                var pic = svg.FromSvg(item.Text);
                if (pic is null) { errors.Add($"{item.Name}: no picture"); svg.Dispose(); return; }
                var doc = svg.SourceDocument;
                float w = doc is not null && doc.Width.Value > 0 ? doc.Width.Value : pic.CullRect.Width;
                float h = doc is not null && doc.Height.Value > 0 ? doc.Height.Value : pic.CullRect.Height;
                if (!(w > 0 && h > 0)) { errors.Add($"{item.Name}: no size"); svg.Dispose(); return; }
                item.Svg = svg;
                item.Picture = pic;
                item.ArtW = w;
                item.ArtH = h;
            }
            catch (Exception e)
            {
                errors.Add($"{item.Name}: {e.Message}");
            }
        });
        if (!errors.IsEmpty)
            throw new InvalidDataException("Art failed to load: " + string.Join("; ", errors.OrderBy(e => e)));

        try
        {
            float globalScale = 1f, bgShrink = 1f;
            int height;
            while (!TryPack(items, ppu * globalScale, bgShrink, out height))
            {
                if (bgShrink > 0.3f) bgShrink *= 0.8f;
                else globalScale *= 0.9f;
            }
            return Draw(items, ppu, height);
        }
        finally
        {
            foreach (var item in items) item.Svg?.Dispose();
        }
    }

    static bool TryPack(List<Item> items, float ppu, float bgShrink, out int height)
    {
        foreach (var it in items)
        {
            float s = it.IsUi ? ppu / 64f : ppu / 100f;
            if (it.IsBackground) s *= it.BackgroundScale * bgShrink;
            it.PixW = Math.Max(1, (int)MathF.Ceiling(it.ArtW * s - 0.01f));
            it.PixH = Math.Max(1, (int)MathF.Ceiling(it.ArtH * s - 0.01f));
        }

        // Shelf packing, tallest first: simple, deterministic, and tight enough for this mix.
        var order = items.OrderByDescending(i => i.PixH).ThenByDescending(i => i.PixW).ThenBy(i => i.Name, StringComparer.Ordinal);
        int x = 0, y = 0, shelf = 0;
        foreach (var it in order)
        {
            int w = it.PixW + 2 * Gutter, h = it.PixH + 2 * Gutter;
            if (w > MaxSize) { height = 0; return false; }
            if (x + w > MaxSize) { y += shelf; x = 0; shelf = 0; }
            it.X = x + Gutter;
            it.Y = y + Gutter;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        height = (y + shelf + 3) & ~3;
        return height <= MaxSize;
    }

    static ArtAtlas Draw(List<Item> items, float ppu, int height)
    {
        int width = MaxSize;
        // Trim unused width on the right (the shelves rarely fill it).
        int used = items.Max(i => i.X + i.PixW + Gutter);
        width = Math.Min(MaxSize, (used + 3) & ~3);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var it in items)
            {
                canvas.Save();
                canvas.ClipRect(new SKRect(it.X, it.Y, it.X + it.PixW, it.Y + it.PixH));
                canvas.Translate(it.X, it.Y);
                canvas.Scale(it.PixW / it.ArtW, it.PixH / it.ArtH);
                canvas.DrawPicture(it.Picture);
                canvas.Restore();
            }
        }

        var rgba = new byte[width * height * 4];
        var straight = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var source = bitmap.PeekPixels();
            if (!source.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4))
                throw new InvalidOperationException("Could not read the atlas pixels back.");
        }
        finally { handle.Free(); }

        var regions = new Dictionary<string, ArtRegion>(StringComparer.Ordinal);
        foreach (var it in items)
        {
            Extrude(rgba, width, it.X, it.Y, it.PixW, it.PixH);
            float ww = it.IsUi ? it.ArtW : it.ArtW / 100f;
            float wh = it.IsUi ? it.ArtH : it.ArtH / 100f;
            regions[it.Name] = new ArtRegion(it.X, it.Y, it.PixW, it.PixH, ww, wh);
        }
        return new ArtAtlas(width, height, rgba, regions);
    }

    // Copies the region's outermost pixels one step outward into its gutter.
    static void Extrude(byte[] px, int stride, int x, int y, int w, int h)
    {
        int row = stride * 4;
        for (int j = 0; j < h; j++)
        {
            int line = (y + j) * row;
            Buffer.BlockCopy(px, line + x * 4, px, line + (x - 1) * 4, 4);
            Buffer.BlockCopy(px, line + (x + w - 1) * 4, px, line + (x + w) * 4, 4);
        }
        Buffer.BlockCopy(px, y * row + (x - 1) * 4, px, (y - 1) * row + (x - 1) * 4, (w + 2) * 4);
        Buffer.BlockCopy(px, (y + h - 1) * row + (x - 1) * 4, px, (y + h) * row + (x - 1) * 4, (w + 2) * 4);
    }

    // ---- cache ----

    static string? DefaultCacheFolder()
    {
        try { return PlayerFolders.OfThisMachine().Cache; }
        catch (Exception) { return null; } // no home folder: rasterise every time
    }

    static ArtAtlas? TryLoadCache(string folder, string key)
    {
        try
        {
            string png = Path.Combine(folder, $"atlas-{key}.png");
            string index = Path.Combine(folder, $"atlas-{key}.txt");
            if (!File.Exists(png) || !File.Exists(index)) return null;

            var regions = new Dictionary<string, ArtRegion>(StringComparer.Ordinal);
            foreach (var line in File.ReadAllLines(index))
            {
                if (line.Length == 0) continue;
                var f = line.Split('\t');
                if (f.Length != 7) return null;
                var inv = System.Globalization.CultureInfo.InvariantCulture;
                regions[f[0]] = new ArtRegion(int.Parse(f[1], inv), int.Parse(f[2], inv), int.Parse(f[3], inv),
                    int.Parse(f[4], inv), float.Parse(f[5], inv), float.Parse(f[6], inv));
            }

            using var data = SKData.Create(png);
            if (data is null) return null;
            using var codec = SKCodec.Create(data);
            if (codec is null) return null;
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var rgba = new byte[info.BytesSize];
            var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                if (codec.GetPixels(info, handle.AddrOfPinnedObject()) != SKCodecResult.Success) return null;
            }
            finally { handle.Free(); }
            return new ArtAtlas(info.Width, info.Height, rgba, regions);
        }
        catch (Exception)
        {
            return null; // a broken cache only costs a rebuild
        }
    }

    static void TrySaveCache(string folder, string key, ArtAtlas atlas)
    {
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, "atlas-*"))
                if (!Path.GetFileName(old).StartsWith($"atlas-{key}", StringComparison.Ordinal))
                    File.Delete(old);

            var info = new SKImageInfo(atlas.Width, atlas.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var handle = GCHandle.Alloc(atlas.Rgba, GCHandleType.Pinned);
            try
            {
                using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), atlas.Width * 4);
                using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100);
                if (data is null) return;
                string tmp = Path.Combine(folder, $"atlas-{key}.png.tmp");
                using (var f = File.Create(tmp)) data.SaveTo(f);
                File.Move(tmp, Path.Combine(folder, $"atlas-{key}.png"), true);
            }
            finally { handle.Free(); }

            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var sb = new StringBuilder();
            foreach (var (name, r) in atlas._regions.OrderBy(p => p.Key, StringComparer.Ordinal))
                sb.Append(name).Append('\t').Append(r.X.ToString(inv)).Append('\t').Append(r.Y.ToString(inv)).Append('\t')
                  .Append(r.W.ToString(inv)).Append('\t').Append(r.H.ToString(inv)).Append('\t')
                  .Append(r.WorldWidth.ToString("R", inv)).Append('\t').Append(r.WorldHeight.ToString("R", inv)).Append('\n');
            File.WriteAllText(Path.Combine(folder, $"atlas-{key}.txt"), sb.ToString());
        }
        catch (Exception)
        {
            // No cache folder is fine; the next start just rasterises again.
        }
    }
}
