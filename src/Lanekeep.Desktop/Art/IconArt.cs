using SkiaSharp;
using Svg.Skia;

namespace Lanekeep.Desktop.Art;

/// <summary>The game's icon: the player's keep standing on a meadow under a blue sky, in a rounded tile. The icon files of the downloads and the window's own icon are both drawn by it.</summary>
public sealed class IconArt : IDisposable
{
    readonly SKSvg _svg = new();
    readonly SKPicture _keep;
    readonly float _keepWidth, _keepHeight;

    public IconArt(string keepSvgPath)
    {
        _keep = _svg.Load(keepSvgPath) ?? throw new InvalidDataException($"{keepSvgPath}: not a drawable SVG");
        var doc = _svg.SourceDocument;
        _keepWidth = doc is not null && doc.Width.Value > 0 ? doc.Width.Value : _keep.CullRect.Width;
        _keepHeight = doc is not null && doc.Height.Value > 0 ? doc.Height.Value : _keep.CullRect.Height;
    }

    /// <summary>One square PNG of <paramref name="size"/> pixels.</summary>
    public byte[] Png(int size)
    {
        using var surface = SKSurface.Create(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);

        // A small margin leaves room for the desktop's own shadow around the tile.
        float margin = size * 0.04f, radius = size * 0.2f;
        var tile = new SKRoundRect(new SKRect(margin, margin, size - margin, size - margin), radius);
        using (var sky = new SKPaint { IsAntialias = true })
        {
            sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, margin), new SKPoint(0, size - margin),
                [new SKColor(0x7F, 0xC4, 0xF0), new SKColor(0xD8, 0xEF, 0xFA), new SKColor(0x6D, 0xB3, 0x4A), new SKColor(0x4E, 0x8A, 0x32)],
                [0f, 0.62f, 0.66f, 1f], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(tile, sky);
        }

        canvas.Save();
        canvas.ClipRoundRect(tile, antialias: true);
        // The keep fills most of the tile's height, its foot just below the horizon.
        float scale = size * 0.86f / _keepHeight;
        canvas.Translate((size - _keepWidth * scale) / 2f, size * 0.08f);
        canvas.Scale(scale);
        canvas.DrawPicture(_keep);
        canvas.Restore();

        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(1f, size / 64f), Color = new SKColor(0x2A, 0x1B, 0x12) };
        canvas.DrawRoundRect(tile, edge);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        _keep.Dispose();
        _svg.Dispose();
    }
}
