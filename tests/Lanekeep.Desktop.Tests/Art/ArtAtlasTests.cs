/*
 * Checks how ArtAtlas packs a folder of SVG files into one page of RGBA pixels: region sizes and
 * spacing, red enemy copies, alpha, the cache on disk and the error for a broken file. Tests over
 * the game's own art read the atlas of the injected fixture and compare it with the SVG sources.
 * Tests that need other art or a cache call ArtAtlas.Build on a temporary folder with a random
 * name and delete it in a finally block, so runs do not meet each other's files.
 */
using System.Globalization;
using System.Xml.Linq;
using Lanekeep.Desktop.Art;

namespace Lanekeep.Desktop.Tests.Art;

[Collection("atlas")]
public sealed class ArtAtlasTests(AtlasFixture fx)
{
    public static TheoryData<string> AllSvgs() => new(AtlasFixture.SvgNames());

    /// <summary>
    /// The list comes from the SVG text and not from the atlas, so art whose enemy twin is missing
    /// fails its test instead of dropping out of the list.
    /// </summary>
    public static TheoryData<string> TeamColouredSvgs() =>
        new(AtlasFixture.SvgNames().Where(n => ArtAtlas.IsTeamColoured(AtlasFixture.SvgText(n))));

    [Theory]
    [MemberData(nameof(AllSvgs))]
    public void Every_svg_rasterises_to_a_visible_region_of_its_declared_size(string name)
    {
        Assert.True(fx.Atlas.TryGet(name, out var r), $"{name} missing from the atlas");
        Assert.True(r.W > 0 && r.H > 0);
        // A region can have the right size and still be fully transparent, so at least one visible
        // pixel is required.
        Assert.True(fx.CountPixels(r, p => p.A > 0) > 0, $"{name} rasterised to nothing");

        var root = XDocument.Parse(AtlasFixture.SvgText(name)).Root!;
        // The attributes must be bare numbers with a decimal point: a unit such as px would make
        // the parse throw, and the invariant culture keeps the machine's locale out of it.
        float w = float.Parse(root.Attribute("width")!.Value, CultureInfo.InvariantCulture);
        float h = float.Parse(root.Attribute("height")!.Value, CultureInfo.InvariantCulture);
        // Interface art keeps one world unit per SVG unit, and other art has 100 to the unit: a
        // width of 150 gives 150 under Ui/ and 1.5 elsewhere.
        float perUnit = name.StartsWith("Ui/", StringComparison.Ordinal) ? 1f : 100f;
        Assert.Equal(w / perUnit, r.WorldWidth, 3);
        Assert.Equal(h / perUnit, r.WorldHeight, 3);
    }

    [Fact]
    public void Regions_fit_one_page_and_never_overlap()
    {
        var atlas = fx.Atlas;
        Assert.InRange(atlas.Width, 1, ArtAtlas.MaxSize);
        Assert.InRange(atlas.Height, 1, ArtAtlas.MaxSize);
        // Four bytes per pixel, with no padding at the end of a row.
        Assert.Equal(atlas.Width * atlas.Height * 4, atlas.Rgba.Length);

        var rects = atlas.Names.Select(n => { atlas.TryGet(n, out var r); return (n, r); }).ToList();
        // At least one free pixel is kept on each side: on a page 64 wide, a region at X = 1 may
        // be at most 62 wide, which leaves column 63 empty.
        foreach (var (n, r) in rects)
            Assert.True(r.X >= 1 && r.Y >= 1 && r.X + r.W < atlas.Width && r.Y + r.H < atlas.Height, $"{n} touches the page edge");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].r, rects[j].r);
                // Demands two free pixels between neighbours on at least one axis. A region at X =
                // 1 with W = 10 covers columns 1 to 10, and 1 + 10 + 1 < b.X puts the next one at
                // 13 or later, leaving 11 and 12 empty.
                bool apart = a.X + a.W + 1 < b.X || b.X + b.W + 1 < a.X || a.Y + a.H + 1 < b.Y || b.Y + b.H + 1 < a.Y;
                Assert.True(apart, $"{rects[i].n} and {rects[j].n} overlap or share a gutter");
            }
    }

    /// <summary>
    /// Only fully opaque pixels count, which keeps blended edges out; the tolerance applies to each
    /// channel separately.
    /// </summary>
    static bool Near((byte R, byte G, byte B, byte A) p, int r, int g, int b, int tolerance = 6) =>
        p.A == 255 && Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;

    static bool Exactly((byte R, byte G, byte B, byte A) p, int r, int g, int b) => Near(p, r, g, b, 0);

    [Theory]
    [MemberData(nameof(TeamColouredSvgs))]
    public void Team_coloured_art_has_a_red_enemy_twin_with_no_blue_left(string name)
    {
        Assert.True(fx.Atlas.TryGet(name, out var player));
        Assert.True(fx.Atlas.TryGet(name + ArtAtlas.EnemySuffix, out var enemy), $"{name} has no enemy twin");
        Assert.Equal(player.WorldWidth, enemy.WorldWidth);
        Assert.Equal(player.WorldHeight, enemy.WorldHeight);

        // Solid team-coloured pixels turn into exactly as many solid red ones.
        int blue = fx.CountPixels(player, p => Exactly(p, 0x3A, 0x6F, 0xD8) || Exactly(p, 0x27, 0x4F, 0x9E));
        // Red that the player's copy already has stays red in the twin, so it is added to the
        // expected count. With 1000 blue and 30 red pixels the twin must show 1030 red ones, give
        // or take 20 (1000 / 50); the allowance is never under 4.
        int redInPlayer = fx.CountPixels(player, p => Exactly(p, 0xD8, 0x46, 0x3A) || Exactly(p, 0x9E, 0x2E, 0x27));
        int red = fx.CountPixels(enemy, p => Exactly(p, 0xD8, 0x46, 0x3A) || Exactly(p, 0x9E, 0x2E, 0x27));
        // Near is used here instead of Exactly, so that a blue slightly off through rounding also
        // counts as left over.
        int blueInEnemy = fx.CountPixels(enemy, p => Near(p, 0x3A, 0x6F, 0xD8) || Near(p, 0x27, 0x4F, 0x9E));
        // Without this, art whose blue never reaches the page would pass the checks below with
        // nothing recoloured.
        Assert.True(blue > 0, "player copy shows no team blue");
        Assert.Equal(0, blueInEnemy);
        // Edge pixels round differently for red and blue, so allow a sliver.
        Assert.InRange(red, blue + redInPlayer - Math.Max(4, blue / 50), blue + redInPlayer + Math.Max(4, blue / 50));
    }

    [Fact]
    public void Art_without_team_colours_is_stored_once()
    {
        var plain = AtlasFixture.SvgNames().Where(n => !ArtAtlas.IsTeamColoured(AtlasFixture.SvgText(n))).ToList();
        // A known member keeps the check below from passing on an empty list.
        Assert.Contains("Ui/coin", plain);
        Assert.All(plain, n => Assert.False(fx.Atlas.TryGet(n + ArtAtlas.EnemySuffix, out _), n));
    }

    [Fact]
    public void Pixels_are_straight_alpha()
    {
        // The shine is pure white at partial opacity: premultiplied storage would darken it.
        Assert.True(fx.Atlas.TryGet("Fx/shine", out var r));
        int partial = 0;
        for (int y = 0; y < r.H; y++)
            for (int x = 0; x < r.W; x++)
            {
                var p = fx.Pixel(r, x, y);
                // In this range the two storage forms are easy to tell apart: premultiplied white
                // holds the alpha value itself in each channel, so at most 199 here, well below
                // the 240 required.
                if (p.A is > 40 and < 200)
                {
                    partial++;
                    Assert.True(p.R > 240 && p.G > 240 && p.B > 240, $"pixel ({x},{y}) = {p}");
                }
            }
        // Makes sure that the loop really met enough half-transparent pixels to judge.
        Assert.True(partial > 100);
    }

    [Fact]
    public void Enemy_recolour_swaps_exactly_the_two_team_colours()
    {
        // The first two colours differ in letter case, and both must be found. The third is one
        // step away from a team colour and must come through untouched.
        string svg = """<rect fill="#3a6fd8"/><rect fill="#274F9E"/><rect fill="#3A6FD9"/>""";
        Assert.Equal("""<rect fill="#D8463A"/><rect fill="#9E2E27"/><rect fill="#3A6FD9"/>""", ArtAtlas.ToEnemyColours(svg));
    }

    [Fact]
    public void The_default_cache_lies_in_the_runs_own_cache_folder_never_under_the_players_home()
    {
        string art = Path.Combine(Path.GetTempPath(), "lanekeep-atlas-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(art, "Ui"));
        try
        {
            // An SVG of this test's own, so that its atlas is cached under a key no other run shares.
            File.WriteAllText(Path.Combine(art, "Ui", "mark.svg"),
                $"""<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16"><rect width="16" height="16" fill="#102030"/><!-- {Guid.NewGuid()} --></svg>""");

            // No cache argument is given, so the atlas goes to the default folder, which is what
            // this test is about.
            ArtAtlas.Build(art);

            string runsCache = Path.Combine(Lanekeep.Tests.PlayersFoldersOutOfReach.Root, "cache", "Lanekeep");
            Assert.NotEmpty(Directory.GetFiles(runsCache, "atlas-*.pixels"));
        }
        finally
        {
            Directory.Delete(art, true);
        }
    }

    [Fact]
    public void Cached_atlas_matches_a_fresh_one_and_goes_stale_when_an_svg_changes()
    {
        string root = Path.Combine(Path.GetTempPath(), "lanekeep-atlas-test-" + Guid.NewGuid().ToString("N"));
        string art = Path.Combine(root, "Art");
        string cache = Path.Combine(root, "cache");
        Directory.CreateDirectory(Path.Combine(art, "Ui"));
        Directory.CreateDirectory(Path.Combine(art, "Weapons"));
        try
        {
            File.Copy(Path.Combine(AtlasFixture.ArtRoot, "Ui", "coin.svg"), Path.Combine(art, "Ui", "coin.svg"));
            File.Copy(Path.Combine(AtlasFixture.ArtRoot, "Weapons", "shield.svg"), Path.Combine(art, "Weapons", "shield.svg"));

            // The order matters: the first build uses no cache and is the reference, the second
            // fills the empty cache folder, and the third finds the file there.
            var fresh = ArtAtlas.Build(art, 96, null);
            var first = ArtAtlas.Build(art, 96, cache);
            Assert.NotEmpty(Directory.GetFiles(cache, "atlas-*.pixels"));
            var cached = ArtAtlas.Build(art, 96, cache);
            // The cached page stays packed until it is read, and comes out in strips of at most the rows asked for.
            Assert.True(cached.PixelsPacked);
            var streamed = new byte[fresh.Rgba.Length];
            // The first row not yet received. Strips must arrive from the top without gaps or
            // repeats, and the last may be shorter: 12 rows come as 5, 5 and 2.
            int next = 0;
            cached.ReadRows(5, (y, rows, px) =>
            {
                Assert.Equal(next, y);
                Assert.InRange(rows, 1, 5);
                Assert.Equal(rows * cached.Width * 4, px.Length);
                px.CopyTo(streamed.AsSpan(y * cached.Width * 4));
                next += rows;
            });
            Assert.Equal(cached.Height, next);
            Assert.Equal(fresh.Rgba, streamed);
            // Streaming must not unpack the page. This has to be checked before the loop below
            // reads Rgba.
            Assert.True(cached.PixelsPacked);
            foreach (var atlas in new[] { first, cached })
            {
                Assert.Equal(fresh.Width, atlas.Width);
                Assert.Equal(fresh.Height, atlas.Height);
                Assert.Equal(fresh.Rgba, atlas.Rgba);
                // Names are sorted on both sides, since their order may differ between the two
                // atlases.
                Assert.Equal(fresh.Names.OrderBy(n => n), atlas.Names.OrderBy(n => n));
                foreach (var n in fresh.Names)
                {
                    fresh.TryGet(n, out var a);
                    atlas.TryGet(n, out var b);
                    Assert.Equal(a, b);
                }
            }

            // Same name and same cache folder, but new content of another size: an atlas wrongly
            // taken from the cache would still give the old coin.
            File.WriteAllText(Path.Combine(art, "Ui", "coin.svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" width="32" height="16"><rect width="32" height="16" fill="#FF0000"/></svg>""");
            var changed = ArtAtlas.Build(art, 96, cache);
            Assert.True(changed.TryGet("Ui/coin", out var coin));
            Assert.Equal(32f, coin.WorldWidth);
            Assert.Equal(16f, coin.WorldHeight);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void Broken_svg_is_reported_by_name()
    {
        string art = Path.Combine(Path.GetTempPath(), "lanekeep-broken-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(art, "Fx"));
        try
        {
            // The tag is never closed, so the file is not valid XML. The exception's type is left
            // open; only the name in its message, with a forward slash, is required.
            File.WriteAllText(Path.Combine(art, "Fx", "bad.svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\"");
            var e = Assert.ThrowsAny<Exception>(() => ArtAtlas.Build(art, 96, null));
            Assert.Contains("Fx/bad", e.Message);
        }
        finally
        {
            Directory.Delete(art, true);
        }
    }
}
