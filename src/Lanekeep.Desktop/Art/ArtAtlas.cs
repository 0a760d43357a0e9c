using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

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
/// Each region has a 1 px copy of its own edge around it so bilinear filtering never reads a neighbour,
/// and the transparent texels around the art carry its colour (see <see cref="TransparentBleed"/>).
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

    // Bumped whenever the raster rules or the cache's files change, so stale cached atlases are never reused.
    const string CacheFormat = "lanekeep-atlas-4";

    readonly Dictionary<string, ArtRegion> _regions;
    byte[] _rgba;
    // A cached atlas keeps its pixels compressed until they are uploaded: a few hundred kilobytes instead of the page.
    byte[]? _packed;

    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// Width × Height × 4 bytes, RGBA, straight alpha, the whole page at once (a cached atlas unpacks it
    /// on first use); empty once <see cref="ReleasePixels"/> has let them go. The window takes the rows
    /// through <see cref="ReadRows"/> instead, which never holds the page.
    /// </summary>
    public byte[] Rgba
    {
        get
        {
            if (_packed is not null && _rgba.Length == 0)
            {
                var page = new byte[Width * Height * 4];
                using (var unpack = Unpack(_packed)) unpack.ReadExactly(page);
                _rgba = page;
                _packed = null;
            }
            return _rgba;
        }
    }

    /// <summary>True until the pixels are let go (they live on the GPU from then on).</summary>
    public bool HasPixels => _rgba.Length > 0 || _packed is not null;

    /// <summary>True while the pixels are still held as the cache keeps them, not as a page.</summary>
    public bool PixelsPacked => _packed is not null && _rgba.Length == 0;

    /// <summary>Lets the CPU copy of the pixels go, once they are uploaded; the regions stay.</summary>
    public void ReleasePixels()
    {
        _rgba = [];
        _packed = null;
    }

    public IReadOnlyCollection<string> Names => _regions.Keys;

    internal ArtAtlas(int width, int height, byte[] rgba, Dictionary<string, ArtRegion> regions, byte[]? packed = null)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
        _packed = packed;
        _regions = regions;
    }

    public bool TryGet(string name, out ArtRegion region) => _regions.TryGetValue(name, out region);

    /// <summary>Takes a strip of whole rows: the first row's index, the number of rows, their pixels.</summary>
    public delegate void RowStrip(int firstRow, int rowCount, ReadOnlySpan<byte> pixels);

    /// <summary>
    /// Hands the pixels over top to bottom: a page in memory in one strip, a cached one unpacked at most
    /// <paramref name="stripRows"/> rows at a time into one small buffer.
    /// </summary>
    public void ReadRows(int stripRows, RowStrip take)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(stripRows, 1);
        if (_rgba.Length > 0 || _packed is null)
        {
            if (_rgba.Length > 0) take(0, Height, _rgba);
            return;
        }
        int rowBytes = Width * 4;
        var strip = new byte[Math.Min(stripRows, Height) * rowBytes];
        using var unpack = Unpack(_packed);
        for (int y = 0; y < Height; y += stripRows)
        {
            int rows = Math.Min(stripRows, Height - y);
            var span = strip.AsSpan(0, rows * rowBytes);
            unpack.ReadExactly(span);
            take(y, rows, span);
        }
    }

    static ZLibStream Unpack(byte[] packed) => new(new MemoryStream(packed, writable: false), CompressionMode.Decompress);

    /// <summary>Builds the atlas, reusing a copy cached in the user's cache folder when the SVGs are unchanged.</summary>
    public static ArtAtlas Build(string artRoot, float pixelsPerUnit = 96) =>
        Build(artRoot, pixelsPerUnit, ArtCache.DefaultFolder());

    /// <summary>Builds the atlas; <paramref name="cacheFolder"/> null means always rasterise and never write a cache.</summary>
    public static ArtAtlas Build(string artRoot, float pixelsPerUnit, string? cacheFolder)
    {
        if (!Directory.Exists(artRoot))
            throw new DirectoryNotFoundException($"Art folder not found: {artRoot}");
        if (!(pixelsPerUnit > 0))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));

        var sources = ReadSources(artRoot);
        string key = KeyOf(sources, pixelsPerUnit);
        if (cacheFolder is not null && TryLoadCache(cacheFolder, key) is { } cached)
            return cached;

        var atlas = ArtRasteriser.Rasterise(sources, pixelsPerUnit);
        TransparentBleed.Apply(atlas._rgba, atlas._rgba, atlas.Width, atlas.Height);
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

    internal sealed record Source(string Name, string Text);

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

    static string KeyOf(List<Source> sources, float ppu) =>
        ArtCache.KeyOf(sources.SelectMany(s => new[] { s.Name, s.Text }).Prepend(ppu.ToString("R", CultureInfo.InvariantCulture)).Prepend(CacheFormat));

    // ---- cache: atlas-KEY.txt (the size, the packed pixels' length and fingerprint, then one line a region) and atlas-KEY.pixels (the rows, zlib) ----

    static ArtAtlas? TryLoadCache(string folder, string key)
    {
        try
        {
            string pixels = Path.Combine(folder, $"atlas-{key}.pixels");
            string index = Path.Combine(folder, $"atlas-{key}.txt");
            if (!File.Exists(pixels) || !File.Exists(index)) return null;

            var inv = CultureInfo.InvariantCulture;
            var lines = File.ReadAllLines(index);
            if (lines.Length == 0) return null;
            var head = lines[0].Split('\t');
            if (head.Length != 4) return null;
            int width = int.Parse(head[0], inv), height = int.Parse(head[1], inv);
            long length = long.Parse(head[2], inv);
            if (width is < 1 or > MaxSize || height is < 1 or > MaxSize) return null;
            var regions = new Dictionary<string, ArtRegion>(StringComparer.Ordinal);
            foreach (var line in lines.Skip(1))
            {
                if (line.Length == 0) continue;
                var f = line.Split('\t');
                if (f.Length != 7) return null;
                regions[f[0]] = new ArtRegion(int.Parse(f[1], inv), int.Parse(f[2], inv), int.Parse(f[3], inv),
                    int.Parse(f[4], inv), float.Parse(f[5], inv), float.Parse(f[6], inv));
            }

            // The packed rows are checked whole here, so unpacking them at upload cannot meet a spoilt file.
            if (new FileInfo(pixels).Length != length) return null;
            var packed = File.ReadAllBytes(pixels);
            if (FingerprintOf(packed) != head[3]) return null;
            return new ArtAtlas(width, height, [], regions, packed);
        }
        catch (Exception)
        {
            return null; // a broken cache only costs a rebuild
        }
    }

    static string FingerprintOf(byte[] data) => Convert.ToHexStringLower(XxHash128.Hash(data));

    static void TrySaveCache(string folder, string key, ArtAtlas atlas)
    {
        try
        {
            Directory.CreateDirectory(folder);
            ArtCache.DropOthers(folder, "atlas-", key);

            var packed = new MemoryStream();
            using (var pack = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                pack.Write(atlas._rgba);
            var bytes = packed.ToArray();
            string tmp = Path.Combine(folder, $"atlas-{key}.pixels.tmp");
            File.WriteAllBytes(tmp, bytes);
            File.Move(tmp, Path.Combine(folder, $"atlas-{key}.pixels"), true);

            var inv = CultureInfo.InvariantCulture;
            var sb = new StringBuilder();
            sb.Append(atlas.Width.ToString(inv)).Append('\t').Append(atlas.Height.ToString(inv)).Append('\t')
              .Append(bytes.LongLength.ToString(inv)).Append('\t').Append(FingerprintOf(bytes)).Append('\n');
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
