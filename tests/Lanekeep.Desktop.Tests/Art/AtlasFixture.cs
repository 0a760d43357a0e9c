/*
 * Builds the game's art atlas once and gives tests its regions, pixels and source SVG text.
 * ArtRoot is found first, and the atlas is rasterised from it when a test first asks for it. The
 * collection at the end shares one fixture among the classes marked "atlas".
 */
using Lanekeep.Desktop.Art;

namespace Lanekeep.Desktop.Tests.Art;

/// <summary>One atlas for the whole run: rasterised fresh, never from the user's cache.</summary>
public sealed class AtlasFixture
{
    // The SVGs live with the game content; find them from the repository root.
    public static string ArtRoot { get; } = FindArtRoot();

    static string FindArtRoot()
    {
        // Climbs from the test output folder until a parent contains the art folder, and throws
        // once the drive root is passed.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            string art = Path.Combine(d.FullName, "src", "Lanekeep.Game", "Content", "Art");
            if (Directory.Exists(art)) return art;
        }
        throw new DirectoryNotFoundException("Cannot find src/Lanekeep.Game/Content/Art above " + AppContext.BaseDirectory);
    }

    static readonly Lazy<ArtAtlas> Shared = new(() => ArtAtlas.Build(ArtRoot, 96, cacheFolder: null));

    public ArtAtlas Atlas => Shared.Value;

    /// <summary>
    /// Turns Ui\coin.svg into the atlas name Ui/coin; [..^4] cuts off ".svg".
    /// </summary>
    public static IEnumerable<string> SvgNames() =>
        Directory.EnumerateFiles(ArtRoot, "*.svg", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(ArtRoot, p).Replace('\\', '/')[..^4])
            .OrderBy(n => n, StringComparer.Ordinal);

    public static string SvgText(string name) => File.ReadAllText(Path.Combine(ArtRoot, name + ".svg"));

    /// <summary>Straight-alpha RGBA of pixel (x, y) inside a region.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(ArtRegion r, int x, int y)
    {
        // With a page 100 wide and a region at (10, 5), pixel (2, 1) starts at byte ((5 + 1) * 100
        // + 12) * 4 = 2448.
        int i = ((r.Y + y) * Atlas.Width + r.X + x) * 4;
        var px = Atlas.Rgba;
        return (px[i], px[i + 1], px[i + 2], px[i + 3]);
    }

    public int CountPixels(ArtRegion r, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        int n = 0;
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
                if (match(Pixel(r, x, y))) n++;
        return n;
    }
}

[CollectionDefinition("atlas")]
public sealed class AtlasCollection : ICollectionFixture<AtlasFixture>;
