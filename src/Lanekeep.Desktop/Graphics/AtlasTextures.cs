using Lanekeep.Desktop.Art;
using Lanekeep.Engine.Diagnostics;
using Raylib_cs;

namespace Lanekeep.Desktop.Graphics;

/// <summary>One picture on the GPU: its texture, its texture coordinates and the size it has in the world.</summary>
public readonly record struct ArtSprite(uint TextureId, float U0, float V0, float U1, float V1, float WorldWidth, float WorldHeight, int PixelWidth, int PixelHeight);

/// <summary>
/// The art atlas uploaded once at start-up (bilinear, no mipmaps), plus a small white block so
/// plain rectangles and raylib's own shapes draw from the same texture as the art.
/// </summary>
public sealed class AtlasTextures : IDisposable
{
    private const int WhiteBlock = 4;
    private readonly ArtAtlas _atlas;
    private readonly DebugLog? _log;
    private readonly Dictionary<string, ArtSprite> _plain = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ArtSprite> _enemy = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private Texture2D _texture;

    public AtlasTextures(ArtAtlas atlas, DebugLog? log = null)
    {
        _atlas = atlas;
        _log = log;
        Upload();
    }

    public Texture2D Texture => _texture;
    public ArtSprite White { get; private set; }
    public IReadOnlyCollection<string> Names => _atlas.Names;

    public bool Has(string name) => _atlas.TryGet(name, out _);

    /// <summary>The picture for an asset; with <paramref name="enemy"/> its enemy-coloured twin when there is one.</summary>
    public bool TryGet(string name, bool enemy, out ArtSprite sprite)
    {
        var cache = enemy ? _enemy : _plain;
        if (cache.TryGetValue(name, out sprite)) return true;
        if (!(enemy && _atlas.TryGet(name + ArtAtlas.EnemySuffix, out var region)) && !_atlas.TryGet(name, out region))
        {
            if (_reportedMissing.Add(name)) _log?.Write($"Art '{name}' is not in the atlas; it is not drawn.");
            sprite = default;
            return false;
        }
        sprite = ToSprite(region);
        cache[name] = sprite;
        return true;
    }

    private ArtSprite ToSprite(ArtRegion r)
    {
        float w = _texture.Width, h = _texture.Height;
        return new ArtSprite(_texture.Id, r.X / w, r.Y / h, (r.X + r.W) / w, (r.Y + r.H) / h, r.WorldWidth, r.WorldHeight, r.W, r.H);
    }

    // Rows unpacked and sent at a time from a cached atlas: 16 rows of a 4096-wide page are 256 KB.
    private const int UploadStripRows = 16;

    private unsafe void Upload()
    {
        int w = _atlas.Width, h = _atlas.Height;
        bool whiteFits = h + WhiteBlock <= ArtAtlas.MaxSize;
        int texH = whiteFits ? h + WhiteBlock : h;

        uint id = Rlgl.LoadTexture(null, w, texH, PixelFormat.UncompressedR8G8B8A8, 1);
        _texture = new Texture2D { Id = id, Width = w, Height = texH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // The pixels come bled already; a cached page arrives a strip at a time, so no CPU copy of it is ever whole.
        _atlas.ReadRows(UploadStripRows, (y, rows, pixels) =>
        {
            fixed (byte* p = pixels) Rlgl.UpdateTexture(id, 0, y, w, rows, PixelFormat.UncompressedR8G8B8A8, p);
        });
        if (whiteFits)
        {
            // The rows below the art: transparent, with the white block at their left end.
            var rows = new byte[w * WhiteBlock * 4];
            for (int y = 0; y < WhiteBlock; y++)
                rows.AsSpan(y * w * 4, WhiteBlock * 4).Fill(255);
            fixed (byte* p = rows) Rlgl.UpdateTexture(id, 0, h, w, WhiteBlock, PixelFormat.UncompressedR8G8B8A8, p);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        // The pixels live on the GPU now; the regions are all that is needed here.
        _atlas.ReleasePixels();

        if (whiteFits)
        {
            // Sample the middle of the block so filtering never reaches the art around it.
            float u = 2f / _texture.Width, v = (h + 2f) / _texture.Height;
            White = new ArtSprite(_texture.Id, u, v, u, v, 0, 0, 1, 1);
            Raylib.SetShapesTexture(_texture, new Rectangle(1, h + 1, 2, 2));
        }
        else
        {
            White = new ArtSprite(Rlgl.GetTextureIdDefault(), 0, 0, 1, 1, 0, 0, 1, 1);
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
