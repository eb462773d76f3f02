using StbImageSharp;
using StbImageWriteSharp;

namespace Rackside.Engine.Serialization;

/// <summary>
/// PNG to and from <see cref="Texture2D"/> (RGBA8, row 0 at the top), headless. Reading answers null with a log
/// line on anything that is not a whole PNG; saving writes a temporary file and renames it, so a crash never leaves
/// half a picture under the real name.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Larger sides are refused on reading: no texture of the game comes near, and a damaged header
    /// could otherwise ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return EncodeRgba(texture.pixels, texture.width, texture.height);
    }

    /// <summary>
    /// PNG of raw RGBA8 pixels, row 0 at the top; <paramref name="bottomUp"/> for buffers read back from the GPU,
    /// whose first row is the bottom of the picture.
    /// </summary>
    public static byte[] EncodeRgba(byte[] rgba, int width, int height, bool bottomUp = false)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentException("A PNG needs a positive size, not " + width + "x" + height + ".");
        if (rgba.LongLength != (long)width * height * 4)
            throw new ArgumentException("RGBA buffer of " + rgba.Length + " bytes does not match " + width + "x" + height + ".");
        byte[] source = rgba;
        if (bottomUp)
        {
            source = new byte[rgba.Length];
            int row = width * 4;
            for (int y = 0; y < height; y++) Buffer.BlockCopy(rgba, (height - 1 - y) * row, source, y * row, row);
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(source, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>The picture in <paramref name="data"/> as an RGBA8 texture, or null (logged) when it is not a valid PNG.</summary>
    public static Texture2D? Decode(byte[]? data, string name = "Texture")
    {
        if (data is null || data.Length < Signature.Length + 25 || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            Log.Warn("PNG '" + name + "' rejected: " + (data is null || data.Length == 0 ? "no data" : "not a PNG file (" + data.Length + " bytes)") + ".");
            return null;
        }
        // The IHDR chunk follows the signature: length, "IHDR", then width and height big-endian.
        int w = ReadBigEndian(data, 16), h = ReadBigEndian(data, 20);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide)
        {
            Log.Warn("PNG '" + name + "' rejected: its size " + w + "x" + h + " is not usable.");
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image?.Data is null || image.Width != w || image.Height != h || image.Data.Length != w * h * 4)
            {
                Log.Warn("PNG '" + name + "' rejected: it decoded to an unexpected size.");
                return null;
            }
            var tex = new Texture2D(w, h) { name = name, pixels = image.Data };
            tex.Apply();
            return tex;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn("PNG '" + name + "' rejected: " + e.Message + ".");
            return null;
        }
    }

    public static bool Save(string path, Texture2D texture, IFileLayer? files = null)
    {
        try
        {
            return SaveBytes(path, Encode(texture), files ?? DiskFileLayer.Instance);
        }
        catch (ArgumentException e)
        {
            Log.Error("PNG '" + path + "' not saved: " + e.Message);
            return false;
        }
    }

    public static bool SaveRgba(string path, byte[] rgba, int width, int height, bool bottomUp = false, IFileLayer? files = null)
    {
        try
        {
            return SaveBytes(path, EncodeRgba(rgba, width, height, bottomUp), files ?? DiskFileLayer.Instance);
        }
        catch (ArgumentException e)
        {
            Log.Error("PNG '" + path + "' not saved: " + e.Message);
            return false;
        }
    }

    public static Texture2D? Load(string path, IFileLayer? files = null)
    {
        byte[] data;
        try
        {
            data = (files ?? DiskFileLayer.Instance).ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn("PNG '" + path + "' could not be read: " + e.Message);
            return null;
        }
        return Decode(data, Path.GetFileNameWithoutExtension(path));
    }

    private static bool SaveBytes(string path, byte[] png, IFileLayer files)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error("PNG not saved: the path '" + path + "' is not usable (" + e.Message + ").");
            return false;
        }
        string tmp = full + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) files.CreateDirectory(folder);
            // The temporary file is always made fresh: a leftover of a crash (or a link) is removed first.
            if (files.Inspect(tmp) is EntryKind.File or EntryKind.Link) files.Delete(tmp);
            files.WriteDurable(tmp, png);
            if (files.FileExists(full)) files.Replace(tmp, full, null);
            else files.Move(tmp, full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("PNG '" + full + "' not saved: " + e.Message + (File.Exists(full) ? " The previous picture is kept." : ""));
            TryDelete(tmp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Could not remove the unfinished file '" + path + "': " + e.Message);
        }
    }

    private static int ReadBigEndian(byte[] d, int at) => (d[at] << 24) | (d[at + 1] << 16) | (d[at + 2] << 8) | d[at + 3];
}
