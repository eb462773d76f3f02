namespace Rackside.Engine.Rendering;

/// <summary>Renders a camera's view into RGBA pixels; the Desktop provides one, headless runs have none.</summary>
public interface IOffscreenCapture
{
    /// <summary>RGBA8 pixels, row 0 at the top, or null when the capture cannot be made.</summary>
    byte[]? Capture(Camera camera, int width, int height);
}
