/*
 * Draws the current runtime's world into a temporary render texture, then reads it back as tightly
 * packed RGBA bytes, top row first.
 */
using Raylib_cs;
using Rackside.Engine;

namespace Rackside.Desktop.Rendering;

/// <summary>Renders a camera's view into pixels (product icons, photos) through an off-screen target.</summary>
public sealed unsafe class OffscreenCapture : IOffscreenCapture
{
    private readonly WorldRenderer _world;

    public OffscreenCapture(WorldRenderer world) => _world = world;

    public byte[]? Capture(Camera camera, int width, int height)
    {
        // The 4096 cap also bounds the buffer: 4096 * 4096 * 4 is 67,108,864 bytes, well within an
        // int.
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096 || !Runtime.HasCurrent) return null;
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0) return null;
        try
        {
            Raylib.BeginTextureMode(target);
            _world.Draw(Runtime.Current, width, height, camera);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            // Render targets come back bottom row first.
            Raylib.ImageFlipVertical(ref img);
            // Forces four bytes a pixel, which the array size and the copy's length rely on.
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[width * height * 4];
            // The pixels sit in native memory, so they must be copied before UnloadImage frees
            // them.
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImage(img);
            return bytes;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
