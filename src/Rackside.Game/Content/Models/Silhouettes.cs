/*
 * Builds a fixed table of outlines for garments and another for shoes, and hands them out by shape
 * name. Small helpers turn the literal corner lists into SilhouettePart records: they mirror half
 * bodies, expand rectangles and settle the winding. Lookups return the stored arrays themselves,
 * so a caller that changed an Outline would change that shape for everyone; copy before editing,
 * as OutlineSimplifier.Simplify does. The order of parts carries meaning as well, because
 * ProductModels.PartColor gives the last part special treatment.
 */
using System.Numerics;

namespace Rackside.Game.Content;

/// <summary>One flat piece of a silhouette: a simple polygon (counter-clockwise, metres) and which product colour it takes.</summary>
public sealed record SilhouettePart(Vector2[] Outline, int ColorIndex, bool Detail);

/// <summary>
/// Flat outlines of every garment (front view, hanging from the hook at the origin, y up) and every shoe (side view,
/// heel at x = 0, toe towards +x, sole on y = 0). The hanging models extrude them and the icons paint them, so a
/// product looks the same on the rack and in the catalogue.
/// </summary>
public static class Silhouettes
{
    /// <summary>
    /// Keys match by exact case. Every entry starts with its body and ends with a detail, and
    /// PartColor gives that last detail the third colour when a product has one: the tshirt's
    /// neckline band turns to colour 2 while its chest print keeps colour 1. Heights must suit
    /// HangerMesh: waist garments top out at y = -0.10, inside the clips, which span -0.11 to
    /// -0.08. A new shape worn at the waist must also be named in HangsFromWaist, and
    /// ProductModels.FoldedMesh has its own switch for folded trim.
    /// </summary>
    private static readonly Dictionary<string, SilhouettePart[]> Garments = new(StringComparer.Ordinal)
    {
        ["tshirt"] = new[]
        {
            Body(new(0, -0.50f), new(0.18f, -0.50f), new(0.18f, -0.20f), new(0.24f, -0.245f), new(0.285f, -0.165f), new(0.17f, -0.085f), new(0.06f, -0.075f), new(0, -0.11f)),
            Detail(1, Rect(-0.065f, -0.30f, 0.065f, -0.19f)),
            Detail(1, new(-0.06f, -0.075f), new(0, -0.11f), new(0.06f, -0.075f), new(0.045f, -0.07f), new(0, -0.095f), new(-0.045f, -0.07f)),
        },
        ["shirt"] = new[]
        {
            Body(new(0, -0.53f), new(0.18f, -0.52f), new(0.18f, -0.21f), new(0.205f, -0.46f), new(0.255f, -0.455f), new(0.175f, -0.085f), new(0.065f, -0.075f), new(0, -0.12f)),
            Detail(1, new(-0.065f, -0.075f), new(-0.005f, -0.14f), new(-0.01f, -0.095f)),
            Detail(1, new(0.065f, -0.075f), new(0.01f, -0.095f), new(0.005f, -0.14f)),
            Detail(1, Rect(-0.008f, -0.52f, 0.008f, -0.13f)),
            Detail(1, Rect(0.205f, -0.46f, 0.255f, -0.43f)),
            Detail(1, Rect(-0.255f, -0.46f, -0.205f, -0.43f)),
        },
        ["coat"] = new[]
        {
            Body(new(0, -0.64f), new(0.20f, -0.64f), new(0.195f, -0.22f), new(0.22f, -0.50f), new(0.275f, -0.495f), new(0.19f, -0.085f), new(0.07f, -0.075f), new(0, -0.16f)),
            Detail(1, new(-0.07f, -0.075f), new(-0.005f, -0.30f), new(-0.05f, -0.22f), new(-0.10f, -0.16f)),
            Detail(1, new(0.07f, -0.075f), new(0.10f, -0.16f), new(0.05f, -0.22f), new(0.005f, -0.30f)),
            Detail(1, Rect(-0.14f, -0.46f, -0.06f, -0.44f)),
            Detail(1, Rect(0.06f, -0.46f, 0.14f, -0.44f)),
            Detail(1, Rect(0.02f, -0.36f, 0.035f, -0.345f)),
            Detail(1, Rect(0.02f, -0.46f, 0.035f, -0.445f)),
        },
        ["sweater"] = new[]
        {
            Body(new(0, -0.50f), new(0.19f, -0.50f), new(0.19f, -0.22f), new(0.21f, -0.45f), new(0.265f, -0.445f), new(0.18f, -0.09f), new(0.07f, -0.08f), new(0, -0.11f)),
            Detail(1, Rect(-0.19f, -0.50f, 0.19f, -0.46f)),
            Detail(1, Rect(0.21f, -0.45f, 0.265f, -0.42f)),
            Detail(1, Rect(-0.265f, -0.45f, -0.21f, -0.42f)),
            Detail(1, new(-0.07f, -0.08f), new(0, -0.11f), new(0.07f, -0.08f), new(0.055f, -0.075f), new(0, -0.095f), new(-0.055f, -0.075f)),
        },
        ["highneck"] = new[]
        {
            Body(new(0, -0.50f), new(0.185f, -0.50f), new(0.185f, -0.22f), new(0.205f, -0.45f), new(0.26f, -0.445f), new(0.175f, -0.09f), new(0.065f, -0.085f), new(0.06f, -0.035f), new(0, -0.035f)),
            Detail(1, Rect(-0.062f, -0.085f, 0.062f, -0.035f)),
            Detail(1, Rect(-0.185f, -0.50f, 0.185f, -0.465f)),
        },
        ["top"] = new[]
        {
            Body(new(0, -0.42f), new(0.165f, -0.42f), new(0.16f, -0.21f), new(0.135f, -0.14f), new(0.115f, -0.08f), new(0.085f, -0.08f), new(0.07f, -0.135f), new(0, -0.165f)),
            Detail(1, Rect(-0.163f, -0.30f, 0.163f, -0.27f)),
            Detail(1, new(-0.03f, -0.175f), new(0, -0.19f), new(0.03f, -0.175f), new(0.03f, -0.215f), new(0, -0.20f), new(-0.03f, -0.215f)),
        },
        ["dress"] = new[]
        {
            Body(new(0, -0.78f), new(0.25f, -0.78f), new(0.13f, -0.36f), new(0.15f, -0.22f), new(0.135f, -0.14f), new(0.115f, -0.08f), new(0.085f, -0.08f), new(0.075f, -0.14f), new(0, -0.18f)),
            Detail(1, Rect(-0.135f, -0.38f, 0.135f, -0.345f)),
            Detail(1, new(-0.25f, -0.78f), new(0.25f, -0.78f), new(0.24f, -0.75f), new(-0.24f, -0.75f)),
        },
        ["frock"] = new[]
        {
            Body(new(0, -0.62f), new(0.27f, -0.62f), new(0.125f, -0.32f), new(0.15f, -0.20f), new(0.20f, -0.225f), new(0.225f, -0.15f), new(0.15f, -0.085f), new(0.06f, -0.08f), new(0, -0.12f)),
            Detail(1, Rect(-0.13f, -0.335f, 0.13f, -0.305f)),
            Detail(1, new(-0.27f, -0.62f), new(0.27f, -0.62f), new(0.255f, -0.58f), new(-0.255f, -0.58f)),
            Detail(1, new(-0.06f, -0.08f), new(0, -0.12f), new(0.06f, -0.08f), new(0.045f, -0.075f), new(0, -0.10f), new(-0.045f, -0.075f)),
        },
        ["skirt"] = new[]
        {
            Body(new(0, -0.55f), new(0.235f, -0.55f), new(0.15f, -0.10f), new(0, -0.10f)),
            Detail(1, Rect(-0.153f, -0.135f, 0.153f, -0.10f)),
            Detail(1, new(-0.09f, -0.135f), new(-0.08f, -0.135f), new(-0.13f, -0.55f), new(-0.145f, -0.55f)),
            Detail(1, new(0.08f, -0.135f), new(0.09f, -0.135f), new(0.145f, -0.55f), new(0.13f, -0.55f)),
        },
        ["shorts"] = new[]
        {
            Body(new(0, -0.27f), new(0.02f, -0.41f), new(0.195f, -0.41f), new(0.17f, -0.10f), new(0, -0.10f)),
            Detail(1, Rect(-0.171f, -0.13f, 0.171f, -0.10f)),
            Detail(1, Rect(0.11f, -0.28f, 0.18f, -0.20f)),
            Detail(1, Rect(-0.18f, -0.28f, -0.11f, -0.20f)),
        },
        ["jeans"] = new[]
        {
            Body(new(0, -0.25f), new(0.025f, -0.66f), new(0.15f, -0.66f), new(0.165f, -0.10f), new(0, -0.10f)),
            Detail(1, Rect(-0.166f, -0.125f, 0.166f, -0.10f)),
            Detail(1, new(0.06f, -0.125f), new(0.15f, -0.125f), new(0.15f, -0.19f), new(0.12f, -0.18f)),
            Detail(1, new(-0.15f, -0.125f), new(-0.06f, -0.125f), new(-0.12f, -0.18f), new(-0.15f, -0.19f)),
            Detail(1, Rect(0.03f, -0.66f, 0.148f, -0.635f)),
            Detail(1, Rect(-0.148f, -0.66f, -0.03f, -0.635f)),
        },
        ["underwear"] = new[]
        {
            Body(new(0, -0.26f), new(0.045f, -0.26f), new(0.155f, -0.17f), new(0.155f, -0.10f), new(0, -0.10f)),
            Detail(1, Rect(-0.156f, -0.135f, 0.156f, -0.10f)),
        },
    };

    private static readonly Dictionary<string, SilhouettePart[]> Shoes = new(StringComparer.Ordinal)
    {
        ["sneakers"] = new[]
        {
            Part(1, false, new(0, 0), new(0.265f, 0), new(0.28f, 0.012f), new(0.27f, 0.028f), new(0.005f, 0.028f)),
            Part(0, false, new(0.008f, 0.028f), new(0.268f, 0.028f), new(0.262f, 0.048f), new(0.215f, 0.07f), new(0.13f, 0.092f), new(0.065f, 0.105f), new(0.015f, 0.10f)),
            Part(1, true, new(0.12f, 0.05f), new(0.20f, 0.04f), new(0.205f, 0.05f), new(0.125f, 0.063f)),
            Part(1, true, new(0.02f, 0.045f), new(0.07f, 0.045f), new(0.07f, 0.06f), new(0.02f, 0.06f)),
        },
        ["runner"] = new[]
        {
            Part(1, false, new(0, 0), new(0.27f, 0.004f), new(0.285f, 0.016f), new(0.265f, 0.026f), new(0.004f, 0.042f)),
            Part(0, false, new(0.01f, 0.04f), new(0.266f, 0.026f), new(0.255f, 0.045f), new(0.19f, 0.066f), new(0.11f, 0.085f), new(0.05f, 0.098f), new(0.012f, 0.098f)),
            Part(1, true, new(0.07f, 0.05f), new(0.20f, 0.035f), new(0.21f, 0.045f), new(0.08f, 0.07f)),
        },
        ["boots"] = new[]
        {
            Part(1, false, new(0, 0), new(0.27f, 0), new(0.28f, 0.015f), new(0.275f, 0.032f), new(0, 0.032f)),
            Part(0, false, new(0.005f, 0.032f), new(0.272f, 0.032f), new(0.268f, 0.06f), new(0.2f, 0.085f), new(0.125f, 0.105f), new(0.12f, 0.215f), new(0.005f, 0.215f)),
            Part(1, true, new(0.005f, 0.195f), new(0.12f, 0.195f), new(0.12f, 0.215f), new(0.005f, 0.215f)),
            Part(1, true, new(0.125f, 0.10f), new(0.135f, 0.098f), new(0.135f, 0.17f), new(0.124f, 0.17f)),
        },
        ["heels"] = new[]
        {
            Part(0, false, new(0.005f, 0.075f), new(0.06f, 0.072f), new(0.17f, 0.012f), new(0.26f, 0), new(0.275f, 0.012f), new(0.225f, 0.036f), new(0.145f, 0.047f), new(0.06f, 0.09f), new(0.02f, 0.118f), new(0, 0.112f)),
            Part(1, false, new(0.008f, 0), new(0.024f, 0), new(0.034f, 0.074f), new(0.006f, 0.076f)),
        },
        ["sandals"] = new[]
        {
            Part(1, false, new(0, 0), new(0.26f, 0), new(0.275f, 0.01f), new(0.265f, 0.022f), new(0.005f, 0.022f)),
            Part(0, false, new(0.18f, 0.022f), new(0.22f, 0.022f), new(0.205f, 0.05f), new(0.165f, 0.05f)),
            Part(0, false, new(0.09f, 0.022f), new(0.13f, 0.022f), new(0.125f, 0.065f), new(0.085f, 0.065f)),
            Part(0, false, new(0.005f, 0.022f), new(0.03f, 0.022f), new(0.04f, 0.07f), new(0.012f, 0.07f)),
        },
        ["slippers"] = new[]
        {
            Part(1, false, new(0, 0), new(0.255f, 0), new(0.27f, 0.012f), new(0.26f, 0.024f), new(0, 0.024f)),
            Part(0, false, new(0.095f, 0.024f), new(0.262f, 0.024f), new(0.268f, 0.04f), new(0.235f, 0.066f), new(0.17f, 0.08f), new(0.115f, 0.07f)),
            Part(0, false, new(0, 0.024f), new(0.095f, 0.024f), new(0.095f, 0.036f), new(0, 0.036f)),
        },
        ["formal"] = new[]
        {
            Part(1, false, new(0, 0), new(0.05f, 0), new(0.05f, 0.022f), new(0, 0.022f)),
            Part(1, false, new(0.05f, 0.012f), new(0.27f, 0.004f), new(0.285f, 0.014f), new(0.05f, 0.022f)),
            Part(0, false, new(0.003f, 0.022f), new(0.28f, 0.014f), new(0.27f, 0.03f), new(0.205f, 0.052f), new(0.135f, 0.062f), new(0.06f, 0.078f), new(0.005f, 0.074f)),
            Part(1, true, new(0.13f, 0.063f), new(0.19f, 0.054f), new(0.192f, 0.062f), new(0.135f, 0.07f)),
        },
    };

    /// <summary>The garment's parts, body first; unknown shapes fall back to the T-shirt so nothing is ever invisible.</summary>
    public static IReadOnlyList<SilhouettePart> Garment(string shape) => Garments.TryGetValue(shape, out var p) ? p : Garments["tshirt"];

    /// <summary>The shoe's side-view parts, back to front; unknown shapes fall back to the sneaker.</summary>
    public static IReadOnlyList<SilhouettePart> Shoe(string shape) => Shoes.TryGetValue(shape, out var p) ? p : Shoes["sneakers"];

    /// <summary>
    /// Tells a real entry from the fallback, which Garment's result does not reveal: "Tshirt" gives
    /// false here because of its capital, yet Garment still returns the tshirt parts for it. A null
    /// shape throws, here and in the lookups.
    /// </summary>
    public static bool HasGarment(string shape) => Garments.ContainsKey(shape);

    /// <summary>
    /// Looks only in the shoe table, so "boots" is true here and false in HasGarment. Asking
    /// Garment for a shoe shape would quietly yield a T-shirt, so the caller has to know which kind
    /// of product it holds.
    /// </summary>
    public static bool HasShoe(string shape) => Shoes.ContainsKey(shape);

    /// <summary>Garments that hang from a clip bar at the waist rather than a shoulder hanger.</summary>
    public static bool HangsFromWaist(string shape) => shape is "skirt" or "shorts" or "jeans" or "underwear";

    // A body given as its right half from the bottom of the centre line up to the top of it; the left half mirrors it.
    private static SilhouettePart Body(params Vector2[] rightHalf)
    {
        // The first and last points must have x = 0, since they are used once and close the two
        // halves together. The first need not be the lowest: in shorts it sits at y = -0.27 above
        // hems at -0.41, which leaves a notch between the legs, so one polygon draws both.
        var pts = new List<Vector2>(rightHalf);
        // Walks back down from the point below the top to the one above the start, negating x, so
        // the outline continues round in one direction without crossing itself. Skipping both ends
        // avoids doubled corners on the centre line. The skirt's 4 points become 6: after (0,
        // -0.10) come (-0.15, -0.10) and (-0.235, -0.55), and n points give 2n - 2.
        for (int i = rightHalf.Length - 2; i >= 1; i--) pts.Add(new Vector2(-rightHalf[i].X, rightHalf[i].Y));
        return new SilhouettePart(Polygon2D.CounterClockwise(pts.ToArray()), 0, false);
    }

    /// <summary>
    /// The winding call lets corners be listed in either direction; the skirt's pleats, for one,
    /// run along the top first and so are clockwise as written. The true flag makes
    /// HangingClothMesh lay the piece as a thin layer on the front face only, and leave it out of
    /// the far mesh.
    /// </summary>
    private static SilhouettePart Detail(int color, params Vector2[] pts) => new(Polygon2D.CounterClockwise(pts), color, true);

    /// <summary>
    /// Shoes need both values spelled out because a sole is a solid piece in colour 1 and a shoe
    /// may have several solids. The pair also sets the extruded width in ShoePairMesh: 0.09 for
    /// details, 0.084 for solids in colour 0 and 0.088 for other solids, so the sole stands
    /// slightly wider than the upper.
    /// </summary>
    private static SilhouettePart Part(int color, bool detail, params Vector2[] pts) => new(Polygon2D.CounterClockwise(pts), color, detail);

    /// <summary>
    /// Takes the lower left corner, then the upper right, and goes round counter-clockwise from the
    /// first. The array is passed straight on as the params argument of Detail, so its four corners
    /// become the whole outline.
    /// </summary>
    private static Vector2[] Rect(float x0, float y0, float x1, float y1) => new[] { new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1) };
}
