/*
 * Turns a list of UI items into quads and text calls, one canvas kind per call to the public Draw,
 * which picks the mapping to window pixels and the UI pixel scale for each item. DrawItem then
 * paints an item back to front: outline, image, slider, label. Images and outlines pass through
 * DrawImage, which settles tint, rotation and sprite before DrawPicture stretches, slices or
 * tiles; sliders go straight to the slicing code, and labels to the shared TextPainter. Boxes have
 * y up and window pixels have y down, so texture rows and text offsets are flipped on the way.
 * Shader and blend changes are mirrored into the QuadBatch recording, in the same order as the
 * quads they affect.
 */
using System.Numerics;
using Lanekeep.Desktop.Display;
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Rendering;
using Lanekeep.Engine.Ui;
using Raylib_cs;
using Image = Lanekeep.Engine.Ui.Image;

namespace Lanekeep.Desktop.Graphics;

/// <summary>
/// Draws the widgets of the UI draw list: images (plain, sliced, tiled, rotated, aspect-kept),
/// sliders, text labels and outlines, with buttons tinted as they are hovered, pressed or switched off.
/// Screen canvases are laid out in reference pixels; world canvases in world units.
/// </summary>
public sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Only the texture's alpha is used and the colour comes from the quad, so a many-coloured
    /// picture becomes a flat shape in the outline's colour.
    /// </summary>
    private const string SilhouetteShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a); }
        """;

    /// <summary>
    /// Each direction has length 1 (0.7071 is about 1/√2), so the diagonal copies lie as far out as
    /// the straight ones and the outline keeps an even width.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly AtlasTextures _art;
    private readonly RigPortraits _portraits;
    private readonly QuadBatch _quads;
    private readonly TextPainter _text;
    private readonly Shader _silhouette;
    /// <summary>
    /// Decides both whether outlines switch shader and whether Dispose unloads one.
    /// </summary>
    private readonly bool _hasSilhouette;

    public UiPainter(AtlasTextures art, TextPainter text, QuadBatch quads, Func<string, PartPose[]?>? restPoses = null)
    {
        _quads = quads;
        _art = art;
        _portraits = new RigPortraits(art, quads, restPoses);
        _text = text;
        // Needs an open window, since the shader is compiled on its graphics context. The null
        // vertex stage means raylib's own, whose outputs are the fragTexCoord and fragColor read
        // above.
        _silhouette = Raylib.LoadShaderFromMemory(null, SilhouetteShader);
        // When compiling fails raylib hands back its default shader, which passes as valid;
        // comparing ids tells the two apart.
        _hasSilhouette = Raylib.IsShaderValid(_silhouette) && _silhouette.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>
    /// Draws the items of one kind of canvas, in list order. Screen canvases with a negative sorting
    /// order are backdrops, drawn behind the world: <paramref name="backdrops"/> picks them or the rest.
    /// </summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, CanvasMode mode, in Letterbox letterbox, bool backdrops = false)
    {
        var screen = letterbox.ReferenceToWindow;
        var world = WorldView.WorldToReference.Then(screen);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas.Mode != mode) continue;
            // The backdrops flag matters for screen canvases only: a sorting order of -1 is drawn
            // when it is true, 0 and up when it is false.
            if (mode == CanvasMode.Screen && IsBackdrop(item.Canvas) != backdrops) continue;
            if (mode == CanvasMode.Screen) DrawItem(item, screen, 1f, letterbox.Scale);
            else
            {
                float uiPx = item.Canvas.WorldUnitsPerPixel;
                // World units per UI pixel, times reference pixels per world unit, times window
                // pixels per reference pixel. With 0.01, 100 and 1.5, one UI pixel covers 1.5
                // window pixels.
                DrawItem(item, world, uiPx, uiPx * WorldView.PixelsPerUnit * letterbox.Scale);
            }
        }
    }

    public static bool IsBackdrop(Canvas canvas) => canvas.Mode == CanvasMode.Screen && canvas.SortingOrder < 0;

    /// <param name="toWindow">box units to window pixels</param>
    /// <param name="uiPx">box units per UI pixel (font sizes, borders and outline distances are in UI pixels)</param>
    /// <param name="windowPerUiPx">window pixels per UI pixel</param>
    private void DrawItem(in UiDrawItem item, in Affine2 toWindow, float uiPx, float windowPerUiPx)
    {
        var e = item.Entity;
        var box = item.Box;
        var image = e.GetComponent<Image>();
        var label = e.GetComponent<TextLabel>();
        var slider = e.GetComponent<Slider>();
        var outline = e.GetComponent<Outline>();
        bool showImage = image is { Enabled: true };
        bool showLabel = label is { Enabled: true };

        // The outline goes first so the widget itself covers its middle. An item showing both an
        // image and a label has only its image outlined.
        if (outline is { Enabled: true })
        {
            if (showImage) DrawImage(image!, e, box, toWindow, uiPx, outline);
            else if (showLabel) DrawLabel(label!, box, toWindow, windowPerUiPx, ScaleOf(item), outline);
        }
        if (showImage) DrawImage(image!, e, box, toWindow, uiPx, null);
        if (slider is { Enabled: true }) DrawSlider(slider, box, toWindow, uiPx);
        if (showLabel) DrawLabel(label!, box, toWindow, windowPerUiPx, ScaleOf(item), null);
    }

    /// <summary>How much the widget's own and its parents' scales enlarge it (a label popping with a scale tween grows its text too).</summary>
    private static float ScaleOf(in UiDrawItem item)
    {
        if (item.Canvas.Mode == CanvasMode.World) return MathF.Abs(item.Entity.WorldScale.Y);
        float k = 1f;
        // Stops below the canvas's own entity, whose scale is left out. A label at 1.2 inside a
        // panel at 0.5 gives 0.6; Abs keeps a mirrored widget's text size positive.
        for (var e = item.Entity; e is not null && e != item.Canvas.Entity; e = e.Parent) k *= MathF.Abs(e.LocalScale.Y);
        return k;
    }

    /// <summary>
    /// Called once per pass: with an outline it draws only the surround, and with null the picture
    /// itself, including button tint and hover glow.
    /// </summary>
    private void DrawImage(Image image, Entity e, UiBox box, in Affine2 toWindow, float uiPx, Outline? outline)
    {
        var color = image.Color;
        bool hover = false;
        // The outline pass skips this, so an outline's alpha follows the image's own colour and
        // not the button's state. Hover counts only for a button that is interactable and not
        // pressed.
        if (outline is null && e.GetComponent<Button>() is { Enabled: true } button)
        {
            if (!button.Interactable) color *= new ColorRgba(0.8f, 0.78f, 0.76f, 0.85f); // greyed, light enough for its dark caption
            else if (button.IsPressed) color *= new ColorRgba(0.75f, 0.75f, 0.75f, 1f);
            else hover = button.IsHovered;
        }

        // Turn about the rectangle's pivot.
        var m = toWindow;
        var rect = new Vector4(box.X, box.Y, box.X + box.W, box.Y + box.H);
        if (image.Rotation != 0f)
        {
            var pivot = e.GetComponent<UiRect>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            var p = new Vector2(box.X + pivot.X * box.W, box.Y + pivot.Y * box.H);
            m = Affine2.Rotation(image.Rotation * MathF.PI / 180f).Then(Affine2.Translation(p)).Then(toWindow);
            // The rectangle is now relative to the pivot, because the rotation in m turns about
            // the origin and then moves back to p. A box from 10 to 30 with pivot 0.5 has p at 20
            // and becomes -10 to 10.
            rect -= new Vector4(p.X, p.Y, p.X, p.Y);
        }

        var sprite = image.ShownSprite;
        // Portrait names are handled before the atlas lookup, which would otherwise end the method
        // on a name it lacks. They take the tint and rotation but get no outline or glow.
        if (sprite is not null && RigPortraits.IsPortrait(sprite.Asset))
        {
            if (outline is null) _portraits.Draw(sprite.Asset, m, rect, QuadBatch.ToColor(color));
            return;
        }
        ArtSprite art = default;
        bool hasArt = sprite is not null && _art.TryGet(sprite.Asset, false, out art);
        // A named sprite missing from the atlas draws nothing. Below this line, no art means no
        // sprite was set, and the image is a plain coloured rectangle.
        if (sprite is not null && !hasArt) return;

        if (outline is not null)
        {
            float d = outline.Distance * uiPx;
            var c = QuadBatch.ToColor(outline.Color with { A = outline.Color.A * color.A });
            if (!hasArt)
            {
                // A plain rectangle needs no shifted copies: one rectangle grown by d on each side
                // shows as a border once the image covers it.
                _quads.Draw(_art.White, m, rect.X - d, rect.Y - d, rect.Z + d, rect.W + d, c);
                return;
            }
            if (_hasSilhouette)
            {
                Raylib.BeginShaderMode(_silhouette);
                _quads.Recording?.BeginShader(_silhouette);
            }
            foreach (var dir in OutlineDirections)
            {
                var o = dir * d;
                // The shift is applied before m, so the copies turn along with a rotated image.
                DrawPicture(sprite!, art, m, rect + new Vector4(o.X, o.Y, o.X, o.Y), image, uiPx, c);
            }
            if (_hasSilhouette)
            {
                Raylib.EndShaderMode();
                _quads.Recording?.EndShader();
            }
            return;
        }

        var tint = QuadBatch.ToColor(color);
        if (!hasArt) _quads.Draw(_art.White, m, rect.X, rect.Y, rect.Z, rect.W, tint);
        else DrawPicture(sprite!, art, m, rect, image, uiPx, tint);

        if (hover)
        {
            // A hovered button lights up: the same picture added on top, faintly.
            Raylib.BeginBlendMode(BlendMode.Additive);
            _quads.Recording?.BeginBlend(BlendMode.Additive);
            // The glow carries the tint's alpha, so a half-transparent button lights up half as
            // much.
            var glow = new Color((byte)40, (byte)40, (byte)40, tint.A);
            if (!hasArt) _quads.Draw(_art.White, m, rect.X, rect.Y, rect.Z, rect.W, glow);
            else DrawPicture(sprite!, art, m, rect, image, uiPx, glow);
            Raylib.EndBlendMode();
            _quads.Recording?.EndBlend();
        }
    }

    private void DrawPicture(Sprite sprite, in ArtSprite art, in Affine2 m, Vector4 rect, Image image, float uiPx, Color tint)
    {
        switch (image.Fill)
        {
            case ImageFill.Sliced:
                DrawSliced(sprite, art, m, rect, uiPx, tint);
                break;
            case ImageFill.Tiled:
                DrawTiled(sprite, art, m, rect, uiPx, tint);
                break;
            default:
                if (image.PreserveAspect) rect = FitAspect(rect, art.WorldWidth, art.WorldHeight);
                _quads.Draw(art, m, rect.X, rect.Y, rect.Z, rect.W, tint);
                break;
        }
    }

    /// <summary>The largest rectangle of the picture's aspect centred in <paramref name="rect"/> (x0, y0, x1, y1).</summary>
    public static Vector4 FitAspect(Vector4 rect, float artW, float artH)
    {
        // Tries full width first and falls back to full height if that is too tall. Square art in
        // a 200 by 100 rectangle would be 200 high, so it becomes 100 by 100, centred. Sizes of
        // zero or less return the rectangle unchanged, which also avoids dividing by zero.
        float w = rect.Z - rect.X, h = rect.W - rect.Y;
        if (artW <= 0 || artH <= 0 || w <= 0 || h <= 0) return rect;
        float aspect = artW / artH;
        float fw = w, fh = w / aspect;
        if (fh > h) { fh = h; fw = h * aspect; }
        float cx = (rect.X + rect.Z) / 2f, cy = (rect.Y + rect.W) / 2f;
        return new Vector4(cx - fw / 2f, cy - fh / 2f, cx + fw / 2f, cy + fh / 2f);
    }

    /// <summary>The picture's size in reference pixels (UI art is authored in them; game art in world units).</summary>
    private static Vector2 ReferenceSize(Sprite sprite, in ArtSprite art) =>
        sprite.Asset.StartsWith("Ui/", StringComparison.Ordinal)
            ? new Vector2(art.WorldWidth, art.WorldHeight)
            : new Vector2(art.WorldWidth, art.WorldHeight) * WorldView.PixelsPerUnit;

    /// <summary>
    /// Cuts picture and rectangle into a 3 by 3 grid: corners keep their border size, edges stretch
    /// one way and the centre both ways.
    /// </summary>
    private void DrawSliced(Sprite sprite, in ArtSprite art, in Affine2 m, Vector4 rect, float uiPx, Color tint)
    {
        var size = ReferenceSize(sprite, art);
        // Without a set border, a quarter of the shorter side is used: 8 for a 64 by 32 picture.
        float border = sprite.SliceBorder > 0 ? sprite.SliceBorder : MathF.Min(size.X, size.Y) / 4f;
        float fx = MathF.Min(0.5f, border / size.X), fy = MathF.Min(0.5f, border / size.Y);
        float w = rect.Z - rect.X, h = rect.W - rect.Y;
        // Each border is held to half the rectangle so opposite ones never overlap. A 16 pixel
        // border in a box 20 wide becomes 10, leaving a middle column of no width, which the loop
        // skips.
        float dx = MathF.Min(border * uiPx, w / 2f), dy = MathF.Min(border * uiPx, h / 2f);
        float du = (art.U1 - art.U0) * fx, dv = (art.V1 - art.V0) * fy;

        Span<float> xs = [rect.X, rect.X + dx, rect.Z - dx, rect.Z];
        Span<float> ys = [rect.Y, rect.Y + dy, rect.W - dy, rect.W];
        Span<float> us = [art.U0, art.U0 + du, art.U1 - du, art.U1];
        Span<float> vs = [art.V1, art.V1 - dv, art.V0 + dv, art.V0]; // bottom to top
        for (int j = 0; j < 3; j++)
        {
            if (ys[j + 1] - ys[j] <= 0.0001f) continue;
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0.0001f) continue;
                // The row's upper edge takes vs[j + 1], since ys climbs while v runs down the
                // texture.
                _quads.Draw(art.TextureId, m, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], tint);
            }
        }
    }

    /// <summary>
    /// Lays tiles from the bottom left corner, row by row, and cuts the last column and row to fit.
    /// Over a width of 100, tiles of 40 start at 0, 40 and 80, and the third shows only its left
    /// half. A cut top row keeps the lower part of the picture.
    /// </summary>
    private void DrawTiled(Sprite sprite, in ArtSprite art, in Affine2 m, Vector4 rect, float uiPx, Color tint)
    {
        var size = ReferenceSize(sprite, art) * uiPx;
        // A tile of no size would never move the loops forward.
        if (size.X <= 0 || size.Y <= 0) return;
        int drawn = 0;
        // The count runs across all rows, so tiny tiles in a large box stop at 4096 quads. The
        // small tolerance keeps rounding from adding a sliver of a tile at the far edge.
        for (float y = rect.Y; y < rect.W - 0.0001f && drawn < 4096; y += size.Y)
        {
            float fy = MathF.Min(1f, (rect.W - y) / size.Y);
            for (float x = rect.X; x < rect.Z - 0.0001f && drawn < 4096; x += size.X, drawn++)
            {
                float fx = MathF.Min(1f, (rect.Z - x) / size.X);
                _quads.Draw(art.TextureId, m, x, y, x + size.X * fx, y + size.Y * fy,
                    art.U0, art.V1 - (art.V1 - art.V0) * fy, art.U0 + (art.U1 - art.U0) * fx, art.V1, tint);
            }
        }
    }

    private void DrawSlider(Slider slider, UiBox box, in Affine2 m, float uiPx)
    {
        var back = new Vector4(box.X, box.Y, box.X + box.W, box.Y + box.H);
        DrawBar(slider.BackSprite, slider.BackColor, m, back, uiPx);
        if (slider.Value <= 0f) return;
        // The fill is sliced anew at its shortened width, not cropped, so its right end keeps its
        // border. A value of 0.25 in a box 200 wide gives a fill of 50.
        var fill = back with { Z = box.X + box.W * slider.Value };
        DrawBar(slider.FillSprite, slider.FillColor, m, fill, uiPx);
    }

    /// <summary>
    /// A missing sprite falls back to a plain bar in the same colour, so a slider still shows its
    /// value where an image would draw nothing.
    /// </summary>
    private void DrawBar(Sprite? sprite, ColorRgba color, in Affine2 m, Vector4 rect, float uiPx)
    {
        var tint = QuadBatch.ToColor(color);
        if (sprite is not null && _art.TryGet(sprite.Asset, false, out var art)) DrawSliced(sprite, art, m, rect, uiPx, tint);
        else _quads.Draw(_art.White, m, rect.X, rect.Y, rect.Z, rect.W, tint);
    }

    /// <summary>The smallest text on screen, in window pixels: a small window does not shrink text below it.</summary>
    public const float MinTextPx = 12f;

    /// <summary>
    /// The size of a label's text in window pixels: its font size at the window's scale and the widget's,
    /// but never under <see cref="MinTextPx"/> while the widget stands at half its size or more (one that
    /// a tween pops or shrinks away keeps its own size).
    /// </summary>
    public static float TextPx(float fontSize, float windowPerUiPx, float widgetScale)
    {
        // Font size 10 at scale 0.8 gives 8 and is raised to 12; with a widget scale of 0.4 it
        // stays 3.2. A font size of 0 stays 0, which DrawInBox skips.
        float size = fontSize * windowPerUiPx * widgetScale;
        return widgetScale >= 0.5f && fontSize > 0 ? MathF.Max(size, MinTextPx) : size;
    }

    private void DrawLabel(TextLabel label, UiBox box, in Affine2 toWindow, float windowPerUiPx, float widgetScale, Outline? outline)
    {
        var a = toWindow.Apply(new Vector2(box.X, box.Y + box.H));
        var b = toWindow.Apply(new Vector2(box.X + box.W, box.Y));
        // Min and Abs give a proper box whichever way the mapping flips the corners. Only two
        // corners are mapped, so text is laid out level.
        float left = MathF.Min(a.X, b.X), top = MathF.Min(a.Y, b.Y);
        float width = MathF.Abs(b.X - a.X), height = MathF.Abs(b.Y - a.Y);
        float size = TextPx(label.FontSize, windowPerUiPx, widgetScale);
        // Done after TextPx, which applies the widget's scale itself; from here the value serves
        // only the outline distance, which then grows with the text.
        windowPerUiPx *= widgetScale;
        if (outline is not null)
        {
            var c = QuadBatch.ToColor(outline.Color with { A = outline.Color.A * label.Color.A });
            float d = outline.Distance * windowPerUiPx;
            // The y offset is negated because window y runs down. Passing fill as false marks
            // these copies as outline, so TextPainter's letter modes leave them as they are.
            foreach (var dir in OutlineDirections)
                _text.DrawInBox(label.Text, left, top, width, height, size, label.Align, c, false, new Vector2(dir.X * d, -dir.Y * d), fill: false);
            return;
        }
        _text.DrawInBox(label.Text, left, top, width, height, size, label.Align, QuadBatch.ToColor(label.Color), label.Shadow);
    }

    /// <summary>
    /// Frees only the shader loaded here, never raylib's default one; the art, text and quads were
    /// handed in and stay with their owner.
    /// </summary>
    public void Dispose()
    {
        if (_hasSilhouette) Raylib.UnloadShader(_silhouette);
    }
}
