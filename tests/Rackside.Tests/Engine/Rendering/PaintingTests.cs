/*
 * Paints on a square card in a test world and reads single texels back to see what changed. Card
 * builds the square and its PaintableTexture, a ray gives a hit, a brush or stamp is applied at
 * that hit, and At reads the result. The card is 1 m wide with 100 texels a side, so a texel is 1
 * cm and world (x, y) lands on texel ((x + 0.5) · 100, (0.5 - y) · 100). The last test instead
 * sends pointer events through the UI and checks the order in which a PaintArea reports them.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Tests.Engine.Rendering;

/// <summary>
/// xunit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(WorldCollection.Name)]
public class PaintingTests
{
    // A 1 m square facing -z at z = 2, its texture 100 x 100 texels, u with x and v down from the top edge.
    private static PaintableTexture Card(out Camera camera)
    {
        var b = new MeshBuilder().Quad(new Vector2(1f, 1f));
        var mesh = b.Build("Card");
        // Replaces the quad's own uv with one that follows position: a vertex at (0.5, 0.5) gets
        // (1, 0), the picture's top right corner. The texel numbers expected in the tests rest on
        // this mapping.
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.uv[i] = new Vector2(mesh.vertices[i].X + 0.5f, 0.5f - mesh.vertices[i].Y);
        var go = new GameObject("Card");
        go.transform.position = new Vector3(0, 0, 2);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(Color.grey);
        var paint = go.AddComponent<PaintableTexture>();
        // The size is set before Setup, after which the texture can be read and painted.
        paint.width = 100;
        paint.height = 100;
        paint.Setup();
        camera = new GameObject("Eye").AddComponent<Camera>();
        return paint;
    }

    private static Color At(PaintableTexture p, int x, int y) => p.texture!.GetPixel(x, y);

    [Fact]
    public void A_brush_dab_paints_only_near_where_the_ray_met_the_surface()
    {
        using var w = TestWorld.Create();
        var paint = Card(out _);
        Assert.Same(paint.texture, paint.material!.mainTexture);
        // The ray runs along +z from z = 0, so it meets the card after 2 m, at u = 0.2 + 0.5 = 0.7
        // and v = 0.5 - 0.1 = 0.4.
        Assert.True(paint.Raycast(new Ray(new Vector3(0.2f, 0.1f, 0), Vector3.UnitZ), out var hit));
        Assert.Equal(2f, hit.distance, 3);
        Assert.Equal(0.7f, hit.uv.X, 3);
        Assert.Equal(0.4f, hit.uv.Y, 3);
        Assert.True(hit.normal.Z < -0.99f, "the normal faces the ray");
        // The card ends at x = 0.5, so a ray at 0.8 passes beside it.
        Assert.False(paint.Raycast(new Ray(new Vector3(0.8f, 0, 0), Vector3.UnitZ), out _));

        // Remembered so that one dab can be seen to raise the version by exactly one, however many
        // texels it changes.
        int version = paint.texture!.version;
        var brush = paint.gameObject.AddComponent<PaintBrush>();
        brush.metresPerUnit = 0.1f;
        brush.radius = 0.5f; // 5 cm: five texels
        brush.color = Color.red;
        Assert.True(brush.Apply(paint, hit, strokeStart: true));
        Assert.Equal(version + 1, paint.texture.version);
        Assert.Equal(Color.red, At(paint, 70, 40));
        // Two texels across and one down is about 2.2 from the centre, well inside the radius of
        // five, so the colour is still pure.
        Assert.Equal(Color.red, At(paint, 72, 41));
        // Outside the radius nothing changed; within the soft rim it is part way.
        Assert.Equal(Color.white, At(paint, 76, 40));
        Assert.Equal(Color.white, At(paint, 70, 46));
        Assert.Equal(Color.white, At(paint, 20, 80));
        // Counts every texel that is no longer pure white, soft rim included. A full disc would be
        // about 78.5, and the range leaves room for how the rim falls on the grid.
        int painted = 0;
        for (int y = 0; y < 100; y++)
        {
            for (int x = 0; x < 100; x++)
            {
                if (At(paint, x, y) != Color.white) painted++;
            }
        }
        Assert.InRange(painted, 60, 100); // about π·5² texels
    }

    /// <summary>
    /// Red and green go from white's 1 towards blue's 0, so they end at 1 - opacity, while blue is
    /// 1 in both colours and must not move.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)] // full opacity replaces the colour
    [InlineData(0.5f, 0.5f)] // half opacity goes half way from white to blue
    [InlineData(0f, 1f)] // no opacity changes nothing
    public void Brush_opacity_mixes_towards_the_colour(float opacity, float expectedRedAndGreen)
    {
        using var w = TestWorld.Create();
        var paint = Card(out _);
        Assert.True(paint.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        var brush = paint.gameObject.AddComponent<PaintBrush>();
        brush.radius = 1f;
        brush.opacity = opacity;
        brush.color = Color.blue;
        bool changed = brush.Apply(paint, hit, true);
        // Apply reports whether it changed anything, so zero opacity must give false.
        Assert.Equal(opacity > 0, changed);
        var c = At(paint, 50, 50);
        // One decimal is enough precision here, as a half cannot be stored exactly in a byte:
        // 127/255 is 0.498 and 128/255 is 0.502.
        Assert.Equal(expectedRedAndGreen, c.r, 1);
        Assert.Equal(expectedRedAndGreen, c.g, 1);
        Assert.Equal(1f, c.b, 2);
    }

    [Fact]
    public void A_dragged_stroke_is_a_line_not_two_spots()
    {
        using var w = TestWorld.Create();
        var paint = Card(out _);
        var brush = paint.gameObject.AddComponent<PaintBrush>();
        brush.radius = 0.3f;
        brush.color = Color.black;
        paint.Raycast(new Ray(new Vector3(-0.1f, 0, 0), Vector3.UnitZ), out var from);
        paint.Raycast(new Ray(new Vector3(0.1f, 0, 0), Vector3.UnitZ), out var to);
        // The hits lie at texels (40, 50) and (60, 50). The first call starts a stroke, and the
        // second passes false so that it continues from there and fills the texels between.
        brush.Apply(paint, from, true);
        brush.Apply(paint, to, false);
        for (int x = 40; x <= 60; x += 2) Assert.Equal(Color.black, At(paint, x, 50));
        Assert.Equal(Color.white, At(paint, 50, 55));
        // Lifted and pressed again far away, the brush starts afresh: no line across the gap.
        paint.Raycast(new Ray(new Vector3(-0.4f, -0.4f, 0), Vector3.UnitZ), out var elsewhere);
        // This hit is at texel (10, 90); passing true is what marks it as a new press.
        brush.Apply(paint, elsewhere, true);
        Assert.Equal(Color.white, At(paint, 30, 70));
    }

    /// <summary>
    /// The hit is at texel (60, 50) and the stamp reaches 20 texels each way, covering columns 40
    /// to 80 and rows 30 to 70. The probes sit ten rows above and below the hit, one in each half
    /// of the picture, so a half turn swaps their colours.
    /// </summary>
    [Theory]
    [InlineData(0f, 60, 40, 60, 60)] // upright: the top half of the picture is red, above the hit
    [InlineData(180f, 60, 60, 60, 40)] // turned half way: the red half is below
    public void A_stamp_prints_its_picture_turned_by_its_angle(float angle, int redX, int redY, int blueX, int blueY)
    {
        using var w = TestWorld.Create();
        var paint = Card(out _);
        var image = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++)
        {
            // Row 0 is the top of the image, so rows 0 to 3 make the upper half red.
            for (int x = 0; x < 8; x++) image.SetPixel(x, y, y < 4 ? Color.red : Color.blue);
        }
        paint.Raycast(new Ray(new Vector3(0.1f, 0, 0), Vector3.UnitZ), out var hit);
        var stamp = paint.gameObject.AddComponent<DecalStamp>();
        stamp.image = image;
        stamp.metresPerUnit = 0.1f;
        stamp.radius = 2f; // 20 cm half width
        stamp.angle = angle;
        Assert.True(stamp.Apply(paint, hit, true));
        Assert.False(stamp.Apply(paint, hit, false), "a stamp prints once per press");
        Assert.Equal(Color.red, At(paint, redX, redY));
        Assert.Equal(Color.blue, At(paint, blueX, blueY));
        Assert.Equal(Color.white, At(paint, 90, 50)); // beyond the half width
    }

    [Fact]
    public void The_painted_texture_comes_back_from_its_png_pixel_for_pixel()
    {
        using var w = TestWorld.Create();
        var paint = Card(out _);
        // The sphere is centred on the middle of the card, so the texture holds painted and bare
        // texels when it is encoded.
        paint.PaintSphere(new Vector3(0, 0, 2), 0.2f, new Color(0.2f, 0.6f, 0.4f), 0.7f);
        var png = paint.EncodePng();
        var back = Rackside.Engine.Serialization.Png.Decode(png, "Back");
        Assert.NotNull(back);
        // Compares the raw bytes, so a loss of even one step in one channel would show.
        Assert.Equal(paint.texture!.pixels, back!.pixels);
        paint.Clear();
        // Texel (50, 50) is the centre of the painted sphere, so white there shows that Clear
        // wiped it.
        Assert.Equal(Color.white, At(paint, 50, 50));
    }

    [Fact]
    public void The_paint_area_reports_a_press_and_the_drag_that_follows()
    {
        using var w = TestWorld.Create();
        var canvas = UI.UiKit.Canvas();
        var area = UI.UiKit.Rect(canvas.transform, "Area", 0, 0, 800, 600);
        // The image is fully transparent, and the area must still receive the pointer.
        area.gameObject.AddComponent<Image>().color = Color.clear;
        var paintArea = area.gameObject.AddComponent<PaintArea>();
        var heard = new List<string>();
        paintArea.onPress.AddListener(p => heard.Add("press " + p.X));
        paintArea.onDrag.AddListener(p => heard.Add("drag " + p.X));
        paintArea.onRelease.AddListener(() => heard.Add("release"));
        w.Step();
        var ui = w.Host.Runtime.Ui;
        ui.PointerDown(new Vector2(100, 100));
        // A move of only two pixels must already be heard as a drag, with no threshold to pass
        // first.
        ui.PointerMove(new Vector2(102, 100));
        ui.PointerMove(new Vector2(140, 100));
        ui.PointerUp(new Vector2(140, 100));
        Assert.Equal(new[] { "press 100", "drag 102", "drag 140", "release" }, heard);
    }
}
