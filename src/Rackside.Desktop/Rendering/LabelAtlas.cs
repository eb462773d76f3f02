using Raylib_cs;
using ETexture = Rackside.Engine.Rendering.Texture2D;
using Texture2D = Raylib_cs.Texture2D;

namespace Rackside.Desktop.Rendering;

/// <summary>A packed picture in the atlas: its texture coordinates, and for a glyph its metrics at the atlas size.</summary>
public struct AtlasCell
{
    public float U0, V0, U1, V1;
    public float Width, Height, OffsetX, OffsetY, Advance;
}

/// <summary>
/// One texture for everything small drawn in the world after the surfaces: the plates and glyphs of world labels
/// (prices, names) and the pictures of sprites (the icons on price cards). A software renderer pays for every texture
/// switch with a draw and a new state in each screen tile, and a shop of stocked racks has a card and a price per rail:
/// from one texture they all go out in a single batch. Glyphs are rasterised once at <see cref="GlyphSize"/> pixels on
/// first use and drawn mipmapped at any distance; pictures are copied in once per version of their texture.
/// </summary>
public sealed unsafe class LabelAtlas : IDisposable
{
    public const int GlyphSize = 64;
    public const int Width = 1024;
    public const int MaxHeight = 4096;

    // Empty texels around every cell, so mipmaps a few levels down do not mix neighbours.
    private const int Gutter = 6;

    private readonly string?[] _fontFiles = new string?[2];
    private readonly byte[]?[] _fontData = new byte[2][];
    private readonly Dictionary<int, AtlasCell?>[] _glyphs = { new(), new() };
    private readonly Dictionary<ETexture, (AtlasCell Cell, int Version)> _pictures = new(ReferenceEqualityComparer.Instance);
    private byte[] _pixels;
    // The smaller levels, one after another, kept beside the texels: a software GL makes mipmaps by drawing with blit
    // shaders it compiles first (a tenth of a second at the first label), and a change refills only the rows it reached.
    private byte[] _mips;
    private int _dirtyRow0 = int.MaxValue, _dirtyRow1;
    private int _height;
    private int _shelfX, _shelfY, _shelfH;
    private bool _dirty, _mipsStale, _full;
    private Texture2D _texture;

    public LabelAtlas(string regularFont, string boldFont)
    {
        _fontFiles[0] = regularFont;
        _fontFiles[1] = boldFont;
        _height = 512;
        _pixels = new byte[Width * _height * 4];
        _mips = new byte[MipChain.Length(Width, _height, 4) - _pixels.Length];
        ClearFrom(0);
        // A white block for plates and untextured quads; its centre texel is sampled at every mip level we use.
        var white = Reserve(16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++) Put(white.x + x, white.y + y, 255, 255, 255, 255);
        }
        White = Cell(white.x + 8, white.y + 8, 0, 0);
    }

    /// <summary>The centre of the white block: a plate's texture coordinates.</summary>
    public AtlasCell White { get; }

    public int Height => _height;

    /// <summary>The GPU texture, uploaded with whatever was added since the last call.</summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture.Id == 0 || _dirty) Upload();
            return _texture;
        }
    }

    /// <summary>A glyph of the regular or bold face; false when the font has no such glyph (or the atlas is full).</summary>
    public bool TryGlyph(bool bold, int codepoint, out AtlasCell cell)
    {
        var table = _glyphs[bold ? 1 : 0];
        if (!table.TryGetValue(codepoint, out var known))
        {
            known = Rasterise(bold ? 1 : 0, codepoint);
            table[codepoint] = known;
        }
        cell = known.GetValueOrDefault();
        return known.HasValue;
    }

    /// <summary>The width of a line of text at a font size (world units), from the atlas glyphs' advances.</summary>
    public float Measure(ReadOnlySpan<char> text, float size, bool bold)
    {
        float w = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = UI.TextPainter.CodepointAt(text, i, out int used);
            i += used;
            if (TryGlyph(bold, cp, out var g)) w += g.Advance;
        }
        return w * size / GlyphSize;
    }

    /// <summary>Where a sprite's texture sits in the atlas; false when it cannot be packed (drawn from its own texture then).</summary>
    public bool TryPicture(ETexture tex, out AtlasCell cell)
    {
        cell = default;
        if (tex.width <= 0 || tex.height <= 0 || tex.pixels.Length < tex.width * tex.height * 4) return false;
        if (_pictures.TryGetValue(tex, out var known))
        {
            if (known.Version == tex.version)
            {
                cell = known.Cell;
                return true;
            }
            // Repainted in place: same spot, new pixels.
            Blit(tex, (int)MathF.Round(known.Cell.U0 * Width), (int)MathF.Round(known.Cell.V0 * _height));
            _pictures[tex] = (known.Cell, tex.version);
            cell = known.Cell;
            return true;
        }
        if (tex.width > Width - 2 * Gutter) return false;
        var at = Reserve(tex.width, tex.height);
        if (at.x < 0) return false;
        Blit(tex, at.x, at.y);
        cell = Cell(at.x, at.y, tex.width, tex.height);
        _pictures[tex] = (cell, tex.version);
        return true;
    }

    private AtlasCell? Rasterise(int weight, int codepoint)
    {
        var data = FontData(weight);
        if (data is null || _full) return null;
        int cp = codepoint;
        GlyphInfo* glyph;
        fixed (byte* d = data) glyph = Raylib.LoadFontData(d, data.Length, GlyphSize, &cp, 1, FontType.Default);
        if (glyph == null) return null;
        try
        {
            var g = glyph[0];
            var img = g.Image;
            // stb gives the notdef box's metrics for a glyph the file lacks: treat it as missing.
            if (g.Value != codepoint || (img.Width <= 0 && g.AdvanceX <= 0)) return null;
            if (codepoint == ' ' || img.Width <= 0 || img.Height <= 0 || img.Data == null)
                return new AtlasCell { Advance = g.AdvanceX, OffsetX = g.OffsetX, OffsetY = g.OffsetY };
            var at = Reserve(img.Width, img.Height);
            if (at.x < 0) return null;
            var src = (byte*)img.Data;
            for (int y = 0; y < img.Height; y++)
            {
                // Coverage as alpha over white, as the screen fonts are drawn.
                for (int x = 0; x < img.Width; x++) Put(at.x + x, at.y + y, 255, 255, 255, src[y * img.Width + x]);
            }
            var cell = Cell(at.x, at.y, img.Width, img.Height);
            cell.OffsetX = g.OffsetX;
            cell.OffsetY = g.OffsetY;
            cell.Advance = g.AdvanceX > 0 ? g.AdvanceX : img.Width;
            return cell;
        }
        finally
        {
            Raylib.UnloadFontData(glyph, 1);
        }
    }

    private byte[]? FontData(int weight)
    {
        if (_fontData[weight] is { } ready) return ready;
        var file = _fontFiles[weight];
        if (file is null) return null;
        try
        {
            _fontData[weight] = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Rackside.Engine.Log.Warn("World labels cannot read the font " + file + ": " + e.Message);
            _fontFiles[weight] = null;
        }
        return _fontData[weight];
    }

    private AtlasCell Cell(int x, int y, int w, int h) => new()
    {
        U0 = x / (float)Width,
        V0 = y / (float)_height,
        U1 = (x + w) / (float)Width,
        V1 = (y + h) / (float)_height,
        Width = w,
        Height = h,
    };

    /// <summary>Room for a w × h picture on the shelves, growing the atlas downwards; (-1, -1) once it is full.</summary>
    private (int x, int y) Reserve(int w, int h)
    {
        int gw = w + 2 * Gutter, gh = h + 2 * Gutter;
        if (_shelfX + gw > Width)
        {
            _shelfY += _shelfH;
            _shelfX = 0;
            _shelfH = 0;
        }
        while (_shelfY + gh > _height)
        {
            if (_height * 2 > MaxHeight)
            {
                if (!_full) Rackside.Engine.Log.Warn("The label atlas is full; further pictures are drawn from their own textures");
                _full = true;
                return (-1, -1);
            }
            Grow();
        }
        var at = (_shelfX + Gutter, _shelfY + Gutter);
        _shelfX += gw;
        _shelfH = Math.Max(_shelfH, gh);
        return at;
    }

    /// <summary>Twice as tall: the rows already packed keep their texels, every cell's v is halved.</summary>
    private void Grow()
    {
        int old = _height;
        _height *= 2;
        Array.Resize(ref _pixels, Width * _height * 4);
        _mips = new byte[MipChain.Length(Width, _height, 4) - _pixels.Length];
        // Every level is laid out anew at the new height.
        Touch(0, old);
        ClearFrom(old);
        float k = old / (float)_height;
        for (int w = 0; w < 2; w++)
        {
            foreach (var key in _glyphs[w].Keys.ToArray())
            {
                if (_glyphs[w][key] is { } c) _glyphs[w][key] = Rescale(c, k);
            }
        }
        foreach (var key in _pictures.Keys.ToArray())
        {
            var (c, v) = _pictures[key];
            _pictures[key] = (Rescale(c, k), v);
        }
        GrowCount++;
    }

    /// <summary>How many times the atlas has grown: the painters read their cached coordinates again after it.</summary>
    public int GrowCount { get; private set; }

    private static AtlasCell Rescale(AtlasCell c, float k)
    {
        c.V0 *= k;
        c.V1 *= k;
        return c;
    }

    private void Blit(ETexture tex, int x0, int y0)
    {
        var src = tex.pixels;
        for (int y = 0; y < tex.height; y++) Buffer.BlockCopy(src, y * tex.width * 4, _pixels, ((y0 + y) * Width + x0) * 4, tex.width * 4);
        // Edge texels repeated into the gutter, so filtering at the border blends with the picture, not with black.
        for (int y = -Gutter; y < tex.height + Gutter; y++)
        {
            int sy = Math.Clamp(y, 0, tex.height - 1);
            for (int x = -Gutter; x < tex.width + Gutter; x++)
            {
                if (x >= 0 && x < tex.width && y >= 0 && y < tex.height) continue;
                int sx = Math.Clamp(x, 0, tex.width - 1);
                int s = (sy * tex.width + sx) * 4;
                Put(x0 + x, y0 + y, src[s], src[s + 1], src[s + 2], src[s + 3]);
            }
        }
        Touch(y0 - Gutter, y0 + tex.height + Gutter);
    }

    // White at no coverage: glyph edges filtered into empty texels fade out without darkening, as the screen fonts do.
    private void ClearFrom(int row)
    {
        for (int i = row * Width * 4; i < _pixels.Length; i += 4)
        {
            _pixels[i] = _pixels[i + 1] = _pixels[i + 2] = 255;
            _pixels[i + 3] = 0;
        }
        Touch(row, _height);
    }

    /// <summary>Rows <paramref name="row0"/> to <paramref name="row1"/> (excluded) changed since the last upload.</summary>
    private void Touch(int row0, int row1)
    {
        _dirtyRow0 = Math.Max(0, Math.Min(_dirtyRow0, row0));
        _dirtyRow1 = Math.Min(_height, Math.Max(_dirtyRow1, row1));
        _dirty = _mipsStale = true;
    }

    /// <summary>The RGBA texel of a smaller level (1 is half the size), as it will be uploaded.</summary>
    internal (byte R, byte G, byte B, byte A) MipTexelAt(int level, int x, int y)
    {
        RefreshMips();
        int offset = 0, w = Width, h = _height;
        for (int l = 1; l <= level; l++)
        {
            if (l > 1) offset += w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        int i = offset + (Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4;
        return (_mips[i], _mips[i + 1], _mips[i + 2], _mips[i + 3]);
    }

    /// <summary>The smaller levels' rows that the rows changed since the last upload reach, worked out again.</summary>
    private void RefreshMips()
    {
        if (!_mipsStale) return;
        MipChain.FillBelow(_pixels, Width, _height, _mips, 4, MipRounding.Pairwise, _dirtyRow0, _dirtyRow1);
        _mipsStale = false;
    }

    /// <summary>The RGBA texel at a texture coordinate, as it will be uploaded (for checking what was packed).</summary>
    internal (byte R, byte G, byte B, byte A) TexelAt(float u, float v)
    {
        int x = Math.Clamp((int)(u * Width), 0, Width - 1), y = Math.Clamp((int)(v * _height), 0, _height - 1);
        int i = (y * Width + x) * 4;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    private void Put(int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * Width + x) * 4;
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
        if (y < _dirtyRow0) _dirtyRow0 = y;
        if (y >= _dirtyRow1) _dirtyRow1 = y + 1;
        _dirty = _mipsStale = true;
    }

    private void Upload()
    {
        RefreshMips();
        if (_texture.Id == 0 || _texture.Height != _height || !UploadRows())
        {
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            _texture = UploadWhole();
            Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        }
        _dirty = false;
        _dirtyRow0 = int.MaxValue;
        _dirtyRow1 = 0;
    }

    /// <summary>The changed rows of every level into the texture there is; false when the driver cannot take rows.</summary>
    private bool UploadRows()
    {
        int row0 = _dirtyRow0, row1 = _dirtyRow1;
        if (row1 <= row0) return true;
        if (!GlDepth.TexRows(_texture.Id, 0, Width, row0, row1 - row0, _pixels)) return false;
        int offset = 0, w = Width, h = _height;
        for (int level = 1; level < MipChain.Levels(Width, _height); level++)
        {
            (row0, row1) = MipChain.RowsBelow(row0, row1, h);
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            int bytes = w * h * 4;
            GlDepth.TexRows(_texture.Id, level, w, row0, row1 - row0, _mips.AsSpan(offset, bytes));
            offset += bytes;
        }
        return true;
    }

    /// <summary>A new texture of the whole chain (the first upload, and after the atlas grows).</summary>
    private Texture2D UploadWhole()
    {
        var chain = new NativeChain((byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(_pixels.Length + _mips.Length)), MipChain.Levels(Width, _height));
        try
        {
            _pixels.CopyTo(new Span<byte>(chain.Texels, _pixels.Length));
            _mips.CopyTo(new Span<byte>(chain.Texels + _pixels.Length, _mips.Length));
            return MipChain.Upload(chain, Width, _height, PixelFormat.UncompressedR8G8B8A8);
        }
        finally
        {
            chain.Free();
        }
    }

    public void Dispose()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
