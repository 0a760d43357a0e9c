/*
 * Turns SVG texts into one packed atlas page with a region for each sprite. Rasterise makes an
 * item per source, plus an enemy twin for team-coloured art, and parses them in parallel; it then
 * calls TryPack at shrinking scales until the page fits, and Draw paints the result. The items
 * carry the state between these steps: parsing sets the picture and art size, TryPack the pixel
 * size and place, and Draw reads both, so the order is fixed.
 */
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using SkiaSharp;
using Svg.Skia;

namespace Lanekeep.Desktop.Art;

/// <summary>
/// Draws the SVGs into one atlas page with Skia. Only a start without a usable cache comes here, so
/// the SVG and Skia libraries are loaded by that start alone.
/// </summary>
static class ArtRasteriser
{
    /// <summary>
    /// Empty pixels on each side of a sprite. Extrude writes into the inner one, so a value below 1
    /// would send its copies into a neighbour or off the page.
    /// </summary>
    const int Gutter = 2;

    sealed class Item(string name, string text, bool isUi, bool isBackground)
    {
        public readonly string Name = name;
        public readonly string Text = text;
        public readonly bool IsUi = isUi;
        public readonly bool IsBackground = isBackground;
        public readonly float BackgroundScale = isBackground ? BackgroundScaleOf(name) : 1f;
        /// <summary>
        /// Held until the page is drawn, because Draw still plays the picture that came from it;
        /// Rasterise disposes it afterwards.
        /// </summary>
        public SKSvg? Svg;
        public SKPicture? Picture;
        public float ArtW, ArtH;
        public int PixW, PixH, X, Y;
    }

    // Matched by the layer's own name, so the themed sets (Background/Dusk/sky...) go in like the first.
    static float BackgroundScaleOf(string name) => Path.GetFileName(name.Replace(ArtAtlas.EnemySuffix, "")) switch
    {
        "sky" => 0.5f,
        "hills_far" => 0.5f,
        "hills_near" => 0.8f,
        _ => 1f,
    };

    public static ArtAtlas Rasterise(IReadOnlyList<ArtAtlas.Source> sources, float ppu)
    {
        var items = new List<Item>();
        foreach (var s in sources)
        {
            bool ui = s.Name.StartsWith("Ui/", StringComparison.Ordinal);
            bool bg = s.Name.StartsWith("Background/", StringComparison.Ordinal);
            items.Add(new Item(s.Name, s.Text, ui, bg));
            if (ArtAtlas.IsTeamColoured(s.Text))
                items.Add(new Item(s.Name + ArtAtlas.EnemySuffix, ArtAtlas.ToEnemyColours(s.Text), ui, bg));
        }

        // Parsing dominates the build time and each document is independent.
        var errors = new ConcurrentBag<string>();
        // Each worker writes only to its own item, and failures are collected rather than thrown,
        // so one exception names every broken SVG.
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
                // Written as a negation so that a NaN size is refused too.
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
            // Backgrounds give way first: bgShrink goes 1, 0.8, 0.64 and so on down to about 0.26,
            // and only then does everything shrink by a tenth a round. Each try recomputes all
            // sizes and places.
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

    /// <summary>
    /// Sizes and places every item; the height is usable only when this returns true.
    /// </summary>
    static bool TryPack(List<Item> items, float ppu, float bgShrink, out int height)
    {
        foreach (var it in items)
        {
            float s = it.IsUi ? ppu / 64f : ppu / 100f;
            if (it.IsBackground) s *= it.BackgroundScale * bgShrink;
            // The 0.01 absorbs float noise, so a product of 96.001 gives 96 pixels, not 97; tiny
            // art still gets one pixel.
            it.PixW = Math.Max(1, (int)MathF.Ceiling(it.ArtW * s - 0.01f));
            it.PixH = Math.Max(1, (int)MathF.Ceiling(it.ArtH * s - 0.01f));
        }

        // Shelf packing, tallest first: simple, deterministic, and tight enough for this mix.
        var order = items.OrderByDescending(i => i.PixH).ThenByDescending(i => i.PixW).ThenBy(i => i.Name, StringComparer.Ordinal);
        int x = 0, y = 0, shelf = 0;
        foreach (var it in order)
        {
            int w = it.PixW + 2 * Gutter, h = it.PixH + 2 * Gutter;
            if (w > ArtAtlas.MaxSize) { height = 0; return false; }
            // A full shelf is closed and the next starts below it. Its first item is its tallest,
            // given the sort.
            if (x + w > ArtAtlas.MaxSize) { y += shelf; x = 0; shelf = 0; }
            it.X = x + Gutter;
            it.Y = y + Gutter;
            x += w;
            shelf = Math.Max(shelf, h);
        }
        // Rounded up to a multiple of 4: 1001 becomes 1004, and 1004 stays.
        height = (y + shelf + 3) & ~3;
        return height <= ArtAtlas.MaxSize;
    }

    static ArtAtlas Draw(List<Item> items, float ppu, int height)
    {
        int width = ArtAtlas.MaxSize;
        // Trim unused width on the right (the shelves rarely fill it).
        int used = items.Max(i => i.X + i.PixW + Gutter);
        width = Math.Min(ArtAtlas.MaxSize, (used + 3) & ~3);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            foreach (var it in items)
            {
                canvas.Save();
                // Art reaching outside its own size would otherwise paint over a neighbour.
                canvas.ClipRect(new SKRect(it.X, it.Y, it.X + it.PixW, it.Y + it.PixH));
                canvas.Translate(it.X, it.Y);
                // Scaled from the rounded pixel size, so the art fills its whole rectangle and
                // leaves no partly covered edge.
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
            // Skia drew with premultiplied alpha; this read converts to the straight alpha the
            // atlas holds.
            if (!source.ReadPixels(straight, handle.AddrOfPinnedObject(), width * 4))
                throw new InvalidOperationException("Could not read the atlas pixels back.");
        }
        finally { handle.Free(); }

        var regions = new Dictionary<string, ArtRegion>(StringComparer.Ordinal);
        foreach (var it in items)
        {
            Extrude(rgba, width, it.X, it.Y, it.PixW, it.PixH);
            // Taken from the art size, not the pixels, so shrinking to fit costs sharpness but
            // never changes the size in the world: 150 art px stay 1.5 units.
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
        // Runs after the side columns are filled and copies w + 2 pixels, so the corners are
        // covered as well.
        Buffer.BlockCopy(px, y * row + (x - 1) * 4, px, (y - 1) * row + (x - 1) * 4, (w + 2) * 4);
        Buffer.BlockCopy(px, (y + h - 1) * row + (x - 1) * 4, px, (y + h) * row + (x - 1) * 4, (w + 2) * 4);
    }

}
