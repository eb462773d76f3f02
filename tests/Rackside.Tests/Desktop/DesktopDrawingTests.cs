using StbImageSharp;
using Xunit.Abstractions;

namespace Rackside.Tests.Desktop;

/// <summary>Pictures of staged scenes, checked where the player would look for what must be there.</summary>
public sealed class DesktopDrawingTests
{
    private readonly ITestOutputHelper _out;

    public DesktopDrawingTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// The dirt scene starts with the same program drawing the nearest tin cans and the held arms; the frame
    /// before ends with it too. Both must stand where the camera of this frame puts them: the cans on the floor
    /// in front of the player, the arms at the bottom of the view.
    /// </summary>
    [WindowFact]
    public void Near_tin_cans_and_the_held_arms_are_drawn_where_this_frames_camera_puts_them()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rackside-drawing-" + Guid.NewGuid().ToString("N"));
        var png = Path.Combine(dir, "dirt.png");
        try
        {
            var (code, output) = DesktopProcess.Run(["--data", Path.Combine(dir, "data"), "--scene", "Gameplay", "--scenario", "dirt",
                "--screenshot", png, "--frames", "200"]);
            _out.WriteLine(output);
            Assert.True(code == 0, "exit code " + code + ":\n" + output);
            var img = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlue);
            Assert.Equal(1280, img.Width);

            // The floor, the puddle and the markers are warm or yellow: blue or green there is a sleeve or a can.
            int sleeves = Count(img, 0, 600, img.Width, img.Height, Blue);
            int cans = Count(img, 520, 360, 820, 480, Blue) + Count(img, 520, 360, 820, 480, Green);
            int strayArms = Count(img, 0, 420, 300, 500, Blue);
            _out.WriteLine($"sleeve pixels at the bottom {sleeves}, can pixels before the player {cans}, blue on the floor at the left {strayArms}");
            Assert.True(sleeves > 5000, "the held arms are not at the bottom of the view: " + sleeves + " sleeve pixels");
            Assert.True(cans > 100, "the nearest tin cans are not drawn: " + cans + " can pixels");
            Assert.True(strayArms < 200, "something blue lies on the floor at the left: " + strayArms + " pixels");
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static bool Blue(byte r, byte g, byte b) => b > r + 40 && b > g;

    private static bool Green(byte r, byte g, byte b) => g > r + 30 && g > b + 30;

    private static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> colour)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 3;
                if (colour(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
            }
        }
        return n;
    }
}
