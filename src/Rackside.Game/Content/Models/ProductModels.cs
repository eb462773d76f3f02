using System.Collections.Concurrent;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The models of every product: a garment folded for the box, the carried stack and the folded-clothes table; the same
/// garment on its hanger for the rails; and shoes as a pair. Meshes are shared assets, made once per shape and colours.
/// </summary>
public static class ProductModels
{
    public const float ClothDepth = 0.035f;
    private const float DetailDepth = 0.004f;

    public static readonly Color HookColor = Color.FromBytes(0xB8, 0xBC, 0xC2);
    public static readonly Color HangerColor = Color.FromBytes(0x6B, 0x45, 0x28);

    /// <summary>Metres beyond which racks and tables draw their garments' stand-ins, and shelves their shoes'.</summary>
    public const float ClothLowDetailDistance = 7f;
    public const float ShoeLowDetailDistance = 6f;

    private static readonly ConcurrentDictionary<string, Mesh> Cache = new(StringComparer.Ordinal);

    /// <summary>The number of distinct meshes made so far (each one is shared by every item that uses it).</summary>
    public static int CachedMeshCount => Cache.Count;

    private static string Key(string variant, string shape, IReadOnlyList<Color> colors) =>
        variant + ":" + shape + ":" + string.Join(",", colors.Select(c => c.ToHtml()));

    private static Mesh Cached(string key, Func<Mesh> make) => Cache.GetOrAdd(key, _ => make());

    // A full mesh with its far stand-in, cached under its own key beside it.
    private static Mesh WithStandIn(Mesh full, string key, float distance, Func<Mesh> make)
    {
        full.lowDetail = Cached("far:" + key, make);
        full.lowDetailDistance = distance;
        return full;
    }

    // As many corners as fit the vertex budget of a soft extrusion (four vertices a corner).
    private static int CornersFor(int vertexBudget) => Math.Max(3, vertexBudget / 4);

    /// <summary>The colour a silhouette part takes: the body the first colour, details the second, and with a third colour the last detail.</summary>
    public static Color PartColor(IReadOnlyList<Color> colors, IReadOnlyList<SilhouettePart> parts, int index)
    {
        var part = parts[index];
        int ci = part.ColorIndex;
        if (colors.Count > 2 && part.Detail && index == parts.Count - 1) ci = 2;
        return colors[Math.Min(ci, colors.Count - 1)];
    }

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);

    /// <summary>The garment as it hangs: its front faces -z, the hook sits at the origin.</summary>
    public static Mesh HangingClothMesh(string shape, IReadOnlyList<Color> colors) => Cached(Key("hang", shape, colors), () =>
    {
        string key = Key("hang", shape, colors);
        var kit = new ModelKit();
        var parts = Silhouettes.Garment(shape);
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var c = PartColor(colors, parts, i);
            if (!p.Detail) kit.Extrude(p.Outline, ClothDepth, c);
            else kit.Extrude(p.Outline, DetailDepth, c, new Vector3(0, 0, -(ClothDepth + DetailDepth) * 0.5f - 0.0005f), default, back: false);
        }
        var full = kit.Build("Cloth_" + shape);
        // Far away the details are a few pixels: the body alone, with fewer corners, in its own colour.
        return WithStandIn(full, key, ClothLowDetailDistance, () =>
        {
            var far = new ModelKit();
            var bodies = Enumerable.Range(0, parts.Count).Where(i => !parts[i].Detail).ToList();
            int budget = full.vertices.Length / 3 / Math.Max(1, bodies.Count);
            foreach (int i in bodies) far.ExtrudeSoft(OutlineSimplifier.Simplify(parts[i].Outline, CornersFor(budget)), ClothDepth, PartColor(colors, parts, i));
            return far.Build("Cloth_" + shape + "_Far");
        });
    });

    /// <summary>The hanger itself: a shoulder hanger for tops and dresses, a clip bar for garments worn at the waist.</summary>
    public static Mesh HangerMesh(bool clip) => Cached(clip ? "hanger:clip" : "hanger:shoulder", () =>
    {
        var kit = new ModelKit();
        // The hook closes over a rail through the origin.
        kit.Bar(new Vector3(0, -0.07f, 0), new Vector3(0, -0.045f, 0), 0.007f, HookColor);
        kit.Bar(new Vector3(0, -0.045f, 0), new Vector3(-0.018f, -0.02f, 0), 0.007f, HookColor);
        kit.Bar(new Vector3(-0.018f, -0.02f, 0), new Vector3(-0.012f, 0.014f, 0), 0.007f, HookColor);
        kit.Bar(new Vector3(-0.012f, 0.014f, 0), new Vector3(0.012f, 0.014f, 0), 0.007f, HookColor);
        kit.Bar(new Vector3(0.012f, 0.014f, 0), new Vector3(0.016f, -0.004f, 0), 0.007f, HookColor);
        if (clip)
        {
            kit.Box(new Vector3(0, -0.08f, 0), new Vector3(0.34f, 0.018f, 0.012f), HangerColor);
            kit.Box(new Vector3(-0.14f, -0.095f, 0), new Vector3(0.028f, 0.03f, ClothDepth + 0.012f), HookColor);
            kit.Box(new Vector3(0.14f, -0.095f, 0), new Vector3(0.028f, 0.03f, ClothDepth + 0.012f), HookColor);
        }
        else
        {
            kit.Bar(new Vector3(0, -0.072f, 0), new Vector3(-0.19f, -0.11f, 0), 0.014f, HangerColor);
            kit.Bar(new Vector3(0, -0.072f, 0), new Vector3(0.19f, -0.11f, 0), 0.014f, HangerColor);
            kit.Bar(new Vector3(-0.19f, -0.112f, 0), new Vector3(0.19f, -0.112f, 0), 0.008f, HangerColor);
        }
        var full = kit.Build(clip ? "ClipHanger" : "ShoulderHanger");
        // Far away only the bar shows, under the garment's shoulders or along its waist. The shoulder bar sits inside
        // the garment's depth: it shows through the neckline in front and behind, and at its ends past narrow
        // straps; its top and bottom are the cloth's to hide.
        return WithStandIn(full, clip ? "hanger:clip" : "hanger:shoulder", ClothLowDetailDistance, () => clip
            ? new ModelKit().Box(new Vector3(0, -0.08f, 0), new Vector3(0.34f, 0.018f, 0.012f), HangerColor).Build("ClipHanger_Far")
            : new ModelKit()
                .Quad(new Vector3(0, -0.093f, -0.006f), new Vector2(0.38f, 0.038f), HangerColor)
                .Quad(new Vector3(0, -0.093f, 0.006f), new Vector2(0.38f, 0.038f), HangerColor, new Vector3(0, 180, 0))
                .Quad(new Vector3(-0.19f, -0.093f, 0), new Vector2(0.012f, 0.038f), HangerColor, new Vector3(0, 90, 0))
                .Quad(new Vector3(0.19f, -0.093f, 0), new Vector2(0.012f, 0.038f), HangerColor, new Vector3(0, -90, 0))
                .Build("ShoulderHanger_Far"));
    });

    /// <summary>The garment folded flat (about 30 by 25 cm), resting on its base at the origin, collar or waist towards +z.</summary>
    public static Mesh FoldedMesh(string shape, IReadOnlyList<Color> colors) => Cached(Key("fold", shape, colors), () =>
    {
        string key = Key("fold", shape, colors);
        var kit = new ModelKit();
        var c0 = colors[0];
        var c1 = colors[Math.Min(1, colors.Count - 1)];
        var c2 = colors[Math.Min(2, colors.Count - 1)];
        float w = 0.30f, d = 0.25f, h = 0.045f;
        switch (shape)
        {
            case "coat": h = 0.07f; break;
            case "sweater" or "highneck": h = 0.06f; break;
            case "top" or "underwear": h = 0.03f; break;
            case "tshirt": h = 0.04f; break;
        }
        if (shape == "underwear")
        {
            w = 0.20f;
            d = 0.15f;
        }
        kit.Box(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), c0);
        // The fold: a slightly lighter upper layer, inset, so the stack reads as folded cloth rather than a brick.
        kit.Box(new Vector3(0, h + 0.004f, 0.008f), new Vector3(w - 0.024f, 0.008f, d - 0.04f), Shade(c0, 1.08f));
        float top = h + 0.008f;
        switch (shape)
        {
            case "shirt":
                kit.Box(new Vector3(0, top + 0.008f, d * 0.5f - 0.05f), new Vector3(0.13f, 0.016f, 0.05f), c1);
                kit.Box(new Vector3(0, top + 0.001f, -0.02f), new Vector3(0.02f, 0.003f, d - 0.12f), c1);
                break;
            case "coat":
                kit.Box(new Vector3(0, top + 0.01f, d * 0.5f - 0.05f), new Vector3(0.16f, 0.02f, 0.06f), c1);
                kit.Box(new Vector3(-0.04f, top + 0.002f, -0.01f), new Vector3(0.035f, 0.004f, 0.14f), c1, new Vector3(0, -18, 0));
                kit.Box(new Vector3(0.04f, top + 0.002f, -0.01f), new Vector3(0.035f, 0.004f, 0.14f), c1, new Vector3(0, 18, 0));
                break;
            case "tshirt":
                kit.Box(new Vector3(0, top + 0.0015f, -0.01f), new Vector3(0.11f, 0.003f, 0.09f), c1);
                kit.Box(new Vector3(0, top + 0.002f, d * 0.5f - 0.035f), new Vector3(0.10f, 0.004f, 0.02f), c2);
                break;
            case "sweater":
                kit.Box(new Vector3(0, h * 0.5f + 0.002f, -d * 0.5f + 0.012f), new Vector3(w + 0.004f, h + 0.004f, 0.026f), c1);
                kit.Box(new Vector3(0, top + 0.002f, d * 0.5f - 0.035f), new Vector3(0.11f, 0.004f, 0.02f), c1);
                break;
            case "highneck":
                kit.Box(new Vector3(0, h * 0.5f + 0.002f, -d * 0.5f + 0.012f), new Vector3(w + 0.004f, h + 0.004f, 0.026f), c1);
                kit.Cylinder(new Vector3(-0.065f, top + 0.014f, d * 0.5f - 0.045f), 0.016f, 0.016f, 0.13f, c1, 8, new Vector3(0, 0, -90));
                break;
            case "top":
                kit.Box(new Vector3(0, top + 0.0015f, 0), new Vector3(w - 0.03f, 0.003f, 0.03f), c1);
                break;
            case "dress" or "frock":
                kit.Box(new Vector3(0, top + 0.0015f, 0.02f), new Vector3(w - 0.03f, 0.003f, 0.03f), c1);
                kit.Box(new Vector3(0, h * 0.5f + 0.002f, -d * 0.5f + 0.01f), new Vector3(w + 0.004f, h * 0.6f, 0.02f), c2);
                break;
            case "skirt":
                kit.Box(new Vector3(0, top + 0.004f, d * 0.5f - 0.03f), new Vector3(w - 0.02f, 0.008f, 0.04f), c1);
                kit.Box(new Vector3(-0.06f, top + 0.001f, -0.02f), new Vector3(0.008f, 0.002f, d - 0.1f), Shade(c0, 0.8f));
                kit.Box(new Vector3(0.06f, top + 0.001f, -0.02f), new Vector3(0.008f, 0.002f, d - 0.1f), Shade(c0, 0.8f));
                break;
            case "shorts" or "jeans":
                kit.Box(new Vector3(0, top + 0.004f, d * 0.5f - 0.03f), new Vector3(w - 0.02f, 0.008f, 0.04f), c1);
                kit.Box(new Vector3(-0.08f, top + 0.0015f, 0.02f), new Vector3(0.07f, 0.003f, 0.07f), Shade(c0, 0.85f));
                kit.Box(new Vector3(0.08f, top + 0.0015f, 0.02f), new Vector3(0.07f, 0.003f, 0.07f), Shade(c0, 0.85f));
                if (shape == "jeans") kit.Box(new Vector3(0, top + 0.001f, -0.05f), new Vector3(0.006f, 0.002f, 0.12f), c1);
                break;
            case "underwear":
                kit.Box(new Vector3(0, top + 0.004f, d * 0.5f - 0.02f), new Vector3(w - 0.01f, 0.008f, 0.03f), c1);
                break;
        }
        var full = kit.Build("Folded_" + shape);
        // Far away a folded garment is one block of its colour, as tall as the cloth and its fold.
        return WithStandIn(full, key, ClothLowDetailDistance,
            () => new ModelKit().Box(new Vector3(0, top * 0.5f, 0), new Vector3(w, top, d), c0).Build("Folded_" + shape + "_Far"));
    });

    /// <summary>A pair of shoes side by side, toes towards -z, soles on the origin's plane.</summary>
    public static Mesh ShoePairMesh(string shape, IReadOnlyList<Color> colors) => Cached(Key("shoes", shape, colors), () =>
    {
        var kit = new ModelKit();
        var parts = Silhouettes.Shoe(shape);
        var sides = new[] { -0.058f, 0.058f };
        foreach (float side in sides)
        {
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                var c = PartColor(colors, parts, i);
                // Details sit a little proud of both sides of the upper so they show from either side.
                float width = p.Detail ? 0.09f : (p.ColorIndex == 0 ? 0.084f : 0.088f);
                kit.Extrude(p.Outline, width, c, new Vector3(side, 0, 0.14f), new Vector3(0, 90, 0));
            }
        }
        var full = kit.Build("Shoes_" + shape);
        // Far away each shoe is its side view's hull in the colour covering most of it, as wide as the upper.
        return WithStandIn(full, Key("shoes", shape, colors), ShoeLowDetailDistance, () =>
        {
            var solid = Enumerable.Range(0, parts.Count).Where(i => !parts[i].Detail).ToList();
            int main = solid.MaxBy(i => Polygon2D.SignedArea(parts[i].Outline));
            var hull = OutlineSimplifier.ConvexHull(solid.SelectMany(i => parts[i].Outline));
            var outline = OutlineSimplifier.Simplify(hull, CornersFor(full.vertices.Length / 3 / sides.Length));
            var far = new ModelKit();
            foreach (float side in sides) far.ExtrudeSoft(outline, 0.084f, PartColor(colors, parts, main), new Vector3(side, 0, 0.14f), new Vector3(0, 90, 0));
            return far.Build("Shoes_" + shape + "_Far");
        });
    });

    /// <summary>
    /// The model objects of a product, under <paramref name="parent"/>: "PackMesh" (folded, or the pair for shoes) and
    /// "HangerMesh" (hidden). A garment's hanger model holds "Hanger" whose first child "Cloth" is the hanging garment;
    /// a pair's holds the "Shoes" that a shoe shelf copies onto its showcase point.
    /// </summary>
    public static (GameObject pack, GameObject hanger) BuildProductModels(ProductInfo product, Transform parent)
    {
        GameObject pack;
        var hanger = new GameObject("HangerMesh");
        hanger.transform.SetParent(parent, false);
        if (product.IsShoes)
        {
            pack = MeshObject("PackMesh", ShoePairMesh(product.Shape, product.Colors), parent);
            MeshObject("Shoes", ShoePairMesh(product.Shape, product.Colors), hanger.transform);
        }
        else
        {
            pack = MeshObject("PackMesh", FoldedMesh(product.Shape, product.Colors), parent);
            var h = MeshObject("Hanger", HangerMesh(Silhouettes.HangsFromWaist(product.Shape)), hanger.transform);
            MeshObject("Cloth", HangingClothMesh(product.Shape, product.Colors), h.transform);
        }
        hanger.SetActive(false);
        return (pack, hanger);
    }

    /// <summary>An object drawing a shared mesh with the vertex-colour material.</summary>
    public static GameObject MeshObject(string name, Mesh mesh, Transform? parent, Vector3 localPosition = default, Vector3 localEuler = default)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = SharedMaterials.VertexColored;
        return go;
    }
}
