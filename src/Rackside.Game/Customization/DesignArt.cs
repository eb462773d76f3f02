using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The pictures and models of the outfit designer: the plain tee with its print layout (front on the left half of
/// the texture, back on the right, each seen upright), its folded look, the stamp pictures, typed text as a picture,
/// and an icon made from a painted texture when no camera can take one.
/// </summary>
public static class DesignArt
{
    public const int TextureWidth = 1024;
    public const int TextureHeight = 512;

    /// <summary>Width of the tee's print square on each half of the texture, in metres of cloth.</summary>
    private static readonly Vector2[] Outline = Silhouettes.Garment("tshirt")[0].Outline;
    private static readonly Vector2 OutlineMin = new(Outline.Min(p => p.X), Outline.Min(p => p.Y));
    private static readonly Vector2 OutlineMax = new(Outline.Max(p => p.X), Outline.Max(p => p.Y));
    private static readonly float PrintSize = MathF.Max(OutlineMax.X - OutlineMin.X, OutlineMax.Y - OutlineMin.Y);

    /// <summary>Where the tee's middle sits below its hook, so the room can centre it on the turntable.</summary>
    public static float CentreBelowHook => -(OutlineMin.Y + OutlineMax.Y) * 0.5f;

    /// <summary>Texture coordinates of a point of the cloth seen from the front (or from the back, mirrored to read right).</summary>
    public static Vector2 PrintUv(Vector2 p, bool back)
    {
        float u = (p.X - OutlineMin.X) / PrintSize;
        float v = (OutlineMax.Y - p.Y) / PrintSize + (1f - (OutlineMax.Y - OutlineMin.Y) / PrintSize) * 0.5f;
        return back ? new Vector2(1f - u * 0.5f, v) : new Vector2(u * 0.5f, v);
    }

    private static Mesh? _tee, _folded;

    /// <summary>The hanging tee, hook at the origin and front towards -z, white, its texture laid out for printing.</summary>
    public static Mesh TeeMesh => _tee ??= BuildTee();

    private static Mesh BuildTee()
    {
        var mesh = new MeshBuilder().Extrude(Outline, ProductModels.ClothDepth).Build("DesignTee");
        var uv = mesh.uv;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var v = mesh.vertices[i];
            bool back = mesh.normals[i].Z > 0.5f || (MathF.Abs(mesh.normals[i].Z) <= 0.5f && v.Z > 0);
            uv[i] = PrintUv(new Vector2(v.X, v.Y), back);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The tee folded for the box (30 by 25 cm): its top shows the chest of the print, collar towards +z.</summary>
    public static Mesh FoldedMesh => _folded ??= BuildFolded();

    private static Mesh BuildFolded()
    {
        const float w = 0.30f, h = 0.04f, d = 0.25f;
        var mesh = new MeshBuilder().At(new Vector3(0, h * 0.5f, 0)).Box(new Vector3(w, h, d)).Build("DesignTeeFolded");
        var uv = mesh.uv;
        var hem = PrintUv(new Vector2(0, OutlineMin.Y + 0.02f), false);
        // The folded chest: the garment's width across, from just under the collar down by the fold's depth.
        float top = OutlineMax.Y - 0.05f;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var v = mesh.vertices[i];
            if (mesh.normals[i].Y > 0.5f) uv[i] = PrintUv(new Vector2(v.X, top - (d * 0.5f - v.Z)), false);
            else uv[i] = hem;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Puts a design's cloth on a product's hanging and folded looks.</summary>
    public static void Dress(ClotheData product, Material material)
    {
        if (product.hangerMesh != null)
        {
            foreach (var r in product.hangerMesh.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (r.mesh == TeeMesh) r.sharedMaterial = material;
            }
        }
        if (product.clotheRenderer != null) product.clotheRenderer.sharedMaterial = material;
    }

    /// <summary>The stamps offered in the design room, by name, in the order of the picture slider.</summary>
    public static readonly string[] StampNames = { "Star", "Heart", "Lightning", "Smile", "Rackside" };

    private static readonly Dictionary<string, Texture2D> Stamps = new(StringComparer.Ordinal);

    public static Texture2D Stamp(string name)
    {
        lock (Stamps)
        {
            if (Stamps.TryGetValue(name, out var t)) return t;
            // Painted when the design room first shows or prints it, not when its picture slider is built.
            t = IconCanvas.Deferred("Stamp_" + name, StampSize, StampSize, () => PaintStamp(name));
            Stamps[name] = t;
            return t;
        }
    }

    public const int StampSize = 256;

    private static IconCanvas PaintStamp(string name)
    {
        var c = new IconCanvas(StampSize, StampSize);
        var mid = new Vector2(StampSize * 0.5f);
        switch (name)
        {
            case "Star":
                {
                    var pts = new Vector2[10];
                    for (int i = 0; i < 10; i++)
                    {
                        float a = (-90f + i * 36f) * Mathf.Deg2Rad;
                        float r = i % 2 == 0 ? 118f : 48f;
                        pts[i] = mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                    }
                    c.Stroke(pts, 10f, Color.FromBytes(0x9C, 0x6A, 0x08), closed: true);
                    c.FillPolygon(pts, Color.FromBytes(0xF5, 0xC2, 0x2B));
                    break;
                }
            case "Heart":
                {
                    var pts = new List<Vector2>();
                    for (int i = 0; i < 64; i++)
                    {
                        float t = i / 64f * MathF.Tau;
                        float x = 16f * MathF.Pow(MathF.Sin(t), 3);
                        float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                        pts.Add(mid + new Vector2(x * 7f, -y * 7f + 10f));
                    }
                    c.Stroke(pts, 10f, Color.FromBytes(0x8E, 0x14, 0x2A), closed: true);
                    c.FillPolygon(pts, Color.FromBytes(0xE0, 0x30, 0x4E));
                    break;
                }
            case "Lightning":
                {
                    Vector2[] bolt = { new(150, 8), new(62, 140), new(118, 140), new(92, 248), new(196, 104), new(138, 104), new(182, 8) };
                    c.Stroke(bolt, 10f, Color.FromBytes(0x30, 0x2A, 0x1A), closed: true);
                    c.FillPolygon(bolt, Color.FromBytes(0xFF, 0xD8, 0x2E));
                    break;
                }
            case "Smile":
                {
                    c.FillCircle(mid, 120f, Color.FromBytes(0x2B, 0x22, 0x12));
                    c.FillCircle(mid, 110f, Color.FromBytes(0xFF, 0xCF, 0x3A));
                    c.FillCircle(mid + new Vector2(-38, -30), 15f, Color.FromBytes(0x2B, 0x22, 0x12));
                    c.FillCircle(mid + new Vector2(38, -30), 15f, Color.FromBytes(0x2B, 0x22, 0x12));
                    var mouth = new List<Vector2>();
                    for (int i = 0; i <= 16; i++)
                    {
                        float a = (20f + i * 140f / 16f) * Mathf.Deg2Rad;
                        mouth.Add(mid + new Vector2(MathF.Cos(a) * 62f, MathF.Sin(a) * 56f + 6f));
                    }
                    c.Stroke(mouth, 14f, Color.FromBytes(0x2B, 0x22, 0x12));
                    break;
                }
            default:
                {
                    // The shop's own badge: a hanger over the name in a ring.
                    var ink = Color.FromBytes(0x1F, 0x24, 0x33);
                    c.FillCircle(mid, 122f, ink);
                    c.FillCircle(mid, 112f, Color.FromBytes(0xD9, 0x5C, 0x40));
                    c.Stroke(IconCanvas.Circle(mid, 100f), 4f, Color.FromBytes(0xFA, 0xF7, 0xF2), closed: true);
                    var paper = Color.FromBytes(0xFA, 0xF7, 0xF2);
                    c.Stroke(new[] { new Vector2(128, 58), new Vector2(128, 48), new Vector2(138, 40), new Vector2(146, 48) }, 7f, paper);
                    c.Stroke(new[] { new Vector2(128, 58), new Vector2(64, 104), new Vector2(192, 104), new Vector2(128, 58) }, 8f, paper);
                    const string word = "RACKSIDE";
                    float cap = 26f;
                    float wPx = StrokeFont.MeasureUnits(word) * cap / StrokeFont.CapHeight;
                    c.Stroke(StrokeFont.Layout(word, new Vector2(128 - wPx * 0.5f, 166), cap), 6f, paper);
                    break;
                }
        }
        return c;
    }

    /// <summary>Typed text as a stamp picture: capitals in the given colour on a clear ground; null when nothing is printable.</summary>
    public static Texture2D? TextImage(string text, Color color)
    {
        var printable = new string((text ?? "").ToUpperInvariant().Where(StrokeFont.Has).ToArray()).Trim();
        if (printable.Length == 0) return null;
        const float cap = 48f, pad = 14f;
        float w = StrokeFont.MeasureUnits(printable) * cap / StrokeFont.CapHeight;
        int width = Math.Clamp((int)MathF.Ceiling(w + pad * 2), 16, 2048);
        int height = (int)(cap + pad * 2);
        var c = new IconCanvas(width, height);
        c.Stroke(StrokeFont.Layout(printable, new Vector2(pad, pad + cap), cap), 8f, color.WithAlpha(1f));
        return c.ToTexture("Text_" + printable);
    }

    /// <summary>Whether a typed character can be printed by the text stamp.</summary>
    public static bool CanPrint(char ch) => StrokeFont.Has(ch);

    private static Sprite? _plain;

    /// <summary>The icon of a design whose own icon could not be read: the plain tee.</summary>
    public static Sprite PlainIcon => _plain ??= new Sprite(IconFromTexture(null, 61, 77), "DesignIcon_Plain");

    /// <summary>
    /// A design's icon drawn from its texture: the tee's front filled with the print, on a clear ground. Used when
    /// no camera can take the picture (a run without a window).
    /// </summary>
    public static Texture2D IconFromTexture(Texture2D? texture, int width, int height)
    {
        var shape = new IconCanvas(width, height);
        float margin = 3f;
        float k = MathF.Min((width - margin * 2) / (OutlineMax.X - OutlineMin.X), (height - margin * 2) / (OutlineMax.Y - OutlineMin.Y));
        var offset = new Vector2((width - (OutlineMax.X - OutlineMin.X) * k) * 0.5f, (height - (OutlineMax.Y - OutlineMin.Y) * k) * 0.5f);
        Vector2 ToPx(Vector2 p) => new(offset.X + (p.X - OutlineMin.X) * k, offset.Y + (OutlineMax.Y - p.Y) * k);
        var poly = Outline.Select(ToPx).ToArray();
        shape.FillPolygon(poly, Color.white);
        var mask = shape.ToRgba();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                byte a = mask[i + 3];
                if (a == 0) continue;
                var cloth = new Vector2(OutlineMin.X + (x + 0.5f - offset.X) / k, OutlineMax.Y - (y + 0.5f - offset.Y) / k);
                var c = texture is null ? Color.white : SampleNearest(texture, PrintUv(cloth, false));
                rgba[i] = (byte)(c.r * 255f + 0.5f);
                rgba[i + 1] = (byte)(c.g * 255f + 0.5f);
                rgba[i + 2] = (byte)(c.b * 255f + 0.5f);
                rgba[i + 3] = a;
            }
        }
        // A soft rim, so a white tee still shows against the white icon ground of the panels.
        var rim = new IconCanvas(width, height);
        rim.Stroke(poly, 1.4f, new Color(0.45f, 0.47f, 0.52f, 0.9f), closed: true);
        var edge = rim.ToRgba();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            float ea = edge[i + 3] / 255f;
            if (ea <= 0f) continue;
            for (int ch = 0; ch < 3; ch++) rgba[i + ch] = (byte)(rgba[i + ch] * (1 - ea) + edge[i + ch] * ea + 0.5f);
            rgba[i + 3] = Math.Max(rgba[i + 3], edge[i + 3]);
        }
        var tex = new Texture2D(width, height) { name = "DesignIcon", pixels = rgba };
        tex.Apply();
        return tex;
    }

    private static Color SampleNearest(Texture2D t, Vector2 uv)
    {
        int x = Math.Clamp((int)(uv.X * t.width), 0, t.width - 1);
        int y = Math.Clamp((int)(uv.Y * t.height), 0, t.height - 1);
        return t.GetPixel(x, y);
    }
}
