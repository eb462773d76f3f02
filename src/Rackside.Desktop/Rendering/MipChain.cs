using Raylib_cs;
using Image = Raylib_cs.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Rackside.Desktop.Rendering;

/// <summary>
/// A texture's smaller levels worked out on the CPU, each texel the mean of the 2 × 2 above it, down to 1 × 1.
/// A software GL builds mipmaps by drawing with blit shaders it first has to compile, which cost a fifth of a second
/// on the first textured surface of the game; averaging the few hundred kilobytes here takes a millisecond or two.
/// </summary>
internal static class MipChain
{
    /// <summary>How many levels a <paramref name="width"/> × <paramref name="height"/> texture has, itself included.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }
        return n;
    }

    /// <summary>Bytes of a whole chain (every level one after another) of <paramref name="channels"/>-byte texels.</summary>
    public static long Length(int width, int height, int channels)
    {
        long total = 0;
        for (int w = width, h = height, i = Levels(width, height); i > 0; i--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        return total;
    }

    /// <summary>
    /// Texels of every level one after another, the given one first, as GL takes them level by level;
    /// <paramref name="channels"/> bytes a texel (4 for RGBA8, 2 for a font atlas's grey and alpha).
    /// An odd row or column folds into its neighbour's texel (clamped at the edge), as the halved size drops it.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> texels, int width, int height, out int levels, int channels = 4, MipRounding rounding = MipRounding.Box)
    {
        levels = Levels(width, height);
        var all = new byte[Length(width, height, channels)];
        Fill(texels, width, height, all, channels, rounding);
        return all;
    }

    /// <summary>Lays the chain of <paramref name="texels"/> into <paramref name="chain"/> (<see cref="Length"/> bytes).</summary>
    public static void Fill(ReadOnlySpan<byte> texels, int width, int height, Span<byte> chain, int channels, MipRounding rounding = MipRounding.Box)
    {
        int top = width * height * channels;
        texels[..top].CopyTo(chain);
        FillBelow(chain[..top], width, height, chain[top..], channels, rounding, 0, height);
    }

    /// <summary>
    /// Works out again the texels of every level below <paramref name="top"/> (into <paramref name="below"/>, the
    /// levels from the second on, one after another) that rows <paramref name="row0"/> to <paramref name="row1"/>
    /// (excluded) of the top reach; the rest of <paramref name="below"/> is left as it was.
    /// </summary>
    public static void FillBelow(ReadOnlySpan<byte> top, int width, int height, Span<byte> below, int channels, MipRounding rounding, int row0, int row1)
    {
        int levels = Levels(width, height);
        int sw = width, sh = height, dst = 0;
        ReadOnlySpan<byte> source = top;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var level = below.Slice(dst, dw * dh * channels);
            (row0, row1) = RowsBelow(row0, row1, sh);
            for (int y = row0; y < row1; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = (y0 * sw + x0) * channels, b = (y0 * sw + x1) * channels;
                    int c = (y1 * sw + x0) * channels, d = (y1 * sw + x1) * channels;
                    int o = (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++)
                    {
                        level[o + k] = rounding == MipRounding.Box
                            ? (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2)
                            : (byte)((((source[a + k] + source[b + k] + 1) >> 1) + ((source[c + k] + source[d + k] + 1) >> 1) + 1) >> 1);
                    }
                }
            }
            source = level;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>The rows of the next level down that read any of rows <paramref name="row0"/> to <paramref name="row1"/> (excluded) of a level <paramref name="height"/> tall.</summary>
    public static (int Row0, int Row1) RowsBelow(int row0, int row1, int height)
    {
        int dh = Math.Max(1, height / 2);
        if (row1 <= row0) return (0, 0);
        // A level one row tall is read whole by the one below (its row clamped twice).
        int a = Math.Min(row0 / 2, dh), b = Math.Min((row1 - 1) / 2 + 1, dh);
        return a < b ? (a, b) : (0, 0);
    }

    /// <summary>
    /// A chain in native memory, for the big font atlases: a few megabytes each that would otherwise sit on the
    /// managed large-object heap until a full collection. Free it with <see cref="NativeChain.Free"/> after upload.
    /// </summary>
    public static unsafe NativeChain BuildNative(ReadOnlySpan<byte> texels, int width, int height, int channels, MipRounding rounding = MipRounding.Box)
    {
        long length = Length(width, height, channels);
        var p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        Fill(texels, width, height, new Span<byte>(p, checked((int)length)), channels, rounding);
        return new NativeChain(p, Levels(width, height));
    }

    /// <summary>A GPU texture of <paramref name="image"/> (RGBA8 or grey-alpha) with its whole mip chain, trilinear.</summary>
    public static unsafe Texture2D Upload(Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayAlpha => 2,
            _ => throw new ArgumentException("no mip chain for " + image.Format, nameof(image)),
        };
        var chain = BuildNative(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels), image.Width, image.Height, channels);
        try
        {
            return Upload(chain, image.Width, image.Height, image.Format);
        }
        finally
        {
            chain.Free();
        }
    }

    /// <summary>
    /// New texels for every level of an RGBA8 texture that has its chain already (a picture repainted in place),
    /// the smaller levels rounded as the driver's own mipmaps were; false when the driver cannot take levels.
    /// </summary>
    public static unsafe bool UpdateLevels(Texture2D texture, ReadOnlySpan<byte> texels, int width, int height)
    {
        if (texture.Mipmaps != Levels(width, height)) return false;
        var chain = BuildNative(texels, width, height, 4, MipRounding.Pairwise);
        try
        {
            var all = new ReadOnlySpan<byte>(chain.Texels, checked((int)Length(width, height, 4)));
            int offset = 0;
            for (int level = 0, w = width, h = height; level < chain.Levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                if (!GlDepth.TexRows(texture.Id, level, w, 0, h, all.Slice(offset, w * h * 4))) return false;
                offset += w * h * 4;
            }
            return true;
        }
        finally
        {
            chain.Free();
        }
    }

    /// <summary>A GPU texture of a chain laid out by <see cref="BuildNative"/>, trilinear.</summary>
    public static unsafe Texture2D Upload(NativeChain chain, int width, int height, PixelFormat format)
    {
        var texture = Raylib.LoadTextureFromImage(new Image { Data = chain.Texels, Width = width, Height = height, Mipmaps = chain.Levels, Format = format });
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}

/// <summary>How a texel of a smaller level is made from the 2 × 2 above it.</summary>
internal enum MipRounding
{
    /// <summary>The mean of the four, rounded once.</summary>
    Box,

    /// <summary>
    /// The mean of each row's pair rounded up at the half, then the mean of the two: what llvmpipe's mipmap blit
    /// gives for a power-of-two level, so a texture the driver used to mipmap looks the same made here.
    /// </summary>
    Pairwise,
}

/// <summary>Mip levels in native memory (see <see cref="MipChain.BuildNative"/>); freed once, after upload.</summary>
internal sealed unsafe class NativeChain(byte* texels, int levels)
{
    public byte* Texels { get; private set; } = texels;
    public int Levels { get; } = levels;

    public void Free()
    {
        if (Texels != null) System.Runtime.InteropServices.NativeMemory.Free(Texels);
        Texels = null;
    }
}
