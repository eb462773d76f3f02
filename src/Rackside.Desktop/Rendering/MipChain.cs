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
    public static byte[] Build(ReadOnlySpan<byte> texels, int width, int height, out int levels, int channels = 4)
    {
        levels = Levels(width, height);
        var all = new byte[Length(width, height, channels)];
        Fill(texels, width, height, all, channels);
        return all;
    }

    /// <summary>Lays the chain of <paramref name="texels"/> into <paramref name="chain"/> (<see cref="Length"/> bytes).</summary>
    public static void Fill(ReadOnlySpan<byte> texels, int width, int height, Span<byte> chain, int channels)
    {
        int levels = Levels(width, height);
        texels[..(width * height * channels)].CopyTo(chain);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int dst = src + sw * sh * channels;
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * channels, b = src + (y0 * sw + x1) * channels;
                    int c = src + (y1 * sw + x0) * channels, d = src + (y1 * sw + x1) * channels;
                    int o = dst + (y * dw + x) * channels;
                    for (int k = 0; k < channels; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            sw = dw;
            sh = dh;
        }
    }

    /// <summary>
    /// A chain in native memory, for the big font atlases: a few megabytes each that would otherwise sit on the
    /// managed large-object heap until a full collection. Free it with <see cref="NativeChain.Free"/> after upload.
    /// </summary>
    public static unsafe NativeChain BuildNative(ReadOnlySpan<byte> texels, int width, int height, int channels)
    {
        long length = Length(width, height, channels);
        var p = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
        Fill(texels, width, height, new Span<byte>(p, checked((int)length)), channels);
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

    /// <summary>A GPU texture of a chain laid out by <see cref="BuildNative"/>, trilinear.</summary>
    public static unsafe Texture2D Upload(NativeChain chain, int width, int height, PixelFormat format)
    {
        var texture = Raylib.LoadTextureFromImage(new Image { Data = chain.Texels, Width = width, Height = height, Mipmaps = chain.Levels, Format = format });
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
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
