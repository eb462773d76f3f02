/*
 * Checks that a Texture2D given a paint callback runs it on the first read and not before, and
 * refuses a result of the wrong length.
 */
namespace Rackside.Tests.Engine.Rendering;

public class TextureTests
{
    [Theory]
    [InlineData("read", 1)]
    [InlineData("read twice", 1)]
    [InlineData("written first", 0)]
    [InlineData("never read", 0)]
    public void A_texture_painted_on_first_read_paints_once_and_only_if_read(string use, int paintsExpected)
    {
        int paints = 0;
        // Two texels of four bytes each need 8 bytes; the first four are the red, green, blue and
        // alpha of texel (0, 0).
        var texture = new Texture2D(2, 1, () =>
        {
            paints++;
            return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        });
        Assert.Equal(1, texture.version);
        switch (use)
        {
            case "read":
                Assert.Equal(new Color(1 / 255f, 2 / 255f, 3 / 255f, 4 / 255f), texture.GetPixel(0, 0));
                break;
            case "read twice":
                Assert.Same(texture.pixels, texture.pixels);
                Assert.Equal(8, texture.pixels[7]);
                break;
            case "written first":
                texture.pixels = new byte[8];
                // A 0 rather than the callback's 1 shows that the written bytes were kept.
                Assert.Equal(0, texture.pixels[0]);
                break;
        }
        Assert.Equal(paintsExpected, paints);
    }

    [Fact]
    public void A_painting_of_the_wrong_size_is_refused_with_the_texture_named()
    {
        // 4 x 4 texels need 64 bytes. The error comes on reading, after the name is set, so the
        // message can carry it.
        var texture = new Texture2D(4, 4, () => new byte[3]) { name = "Icon_Broken" };
        var e = Assert.Throws<InvalidOperationException>(() => texture.pixels);
        Assert.Contains("Icon_Broken", e.Message, StringComparison.Ordinal);
    }
}
