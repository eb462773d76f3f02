using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game.Content;

/// <summary>
/// The shop's waste bin by the front window: a green wheelie bin with its lid thrown back, a black liner folded
/// over the rim and room inside for the biggest empty box. Solid walls keep what lands in it; the trigger inside
/// is what swallows empty boxes.
/// </summary>
public static class TrashCanTemplate
{
    /// <summary>Outside of the bin: wide and deep enough for a shoe box to drop in flat.</summary>
    public static readonly Vector3 Size = new(0.95f, 0.92f, 0.8f);

    public const float Wall = 0.04f;

    private static readonly Color Plastic = Color.FromBytes(0x2F, 0x6B, 0x3F);
    private static readonly Color PlasticDark = Color.FromBytes(0x22, 0x4E, 0x2E);
    private static readonly Color Liner = Color.FromBytes(0x1C, 0x1C, 0x20);
    private static readonly Color Rubber = Color.FromBytes(0x18, 0x18, 0x18);
    private static readonly Color Steel = Color.FromBytes(0x9A, 0x9E, 0xA3);
    private static readonly Color Label = Color.FromBytes(0xF2, 0xF0, 0xE6);

    /// <summary>Stands the bin on its layout point in the shop.</summary>
    public static TrashCanItem AddToShop(GameObject environment)
    {
        var bin = Build();
        bin.transform.SetParent(environment.transform, false);
        bin.transform.localPosition = ShopLayout.TrashCan.Position;
        bin.transform.localRotation = ShopLayout.TrashCan.Rotation;
        return bin.GetComponent<TrashCanItem>()!;
    }

    public static GameObject Build()
    {
        var root = new GameObject("TrashCan") { layer = LayerMask.NameToLayer("Trigger") };
        float w = Size.X, h = Size.Y, d = Size.Z, t = Wall;
        var k = new ModelKit();
        // Body: four walls and a floor, the bottom a shade darker where the moulding thickens.
        k.Box(new Vector3(0f, 0.06f, 0f), new Vector3(w, 0.04f, d), PlasticDark);
        k.Box(new Vector3(-w * 0.5f + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, d), Plastic);
        k.Box(new Vector3(w * 0.5f - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, d), Plastic);
        k.Box(new Vector3(0f, h * 0.5f, d * 0.5f - t * 0.5f), new Vector3(w, h, t), Plastic);
        k.Box(new Vector3(0f, h * 0.5f, -d * 0.5f + t * 0.5f), new Vector3(w, h, t), Plastic);
        // Ribs moulded down the front and the sides.
        foreach (float x in new[] { -0.28f, 0f, 0.28f }) k.Box(new Vector3(x, h * 0.45f, d * 0.5f + 0.008f), new Vector3(0.05f, h * 0.7f, 0.016f), PlasticDark);
        foreach (float z in new[] { -0.2f, 0.2f })
        {
            k.Box(new Vector3(-w * 0.5f - 0.008f, h * 0.45f, z), new Vector3(0.016f, h * 0.7f, 0.05f), PlasticDark);
            k.Box(new Vector3(w * 0.5f + 0.008f, h * 0.45f, z), new Vector3(0.016f, h * 0.7f, 0.05f), PlasticDark);
        }
        // The rim, a thick lip all round, with the liner folded over it.
        k.Box(new Vector3(0f, h + 0.02f, d * 0.5f + 0.01f), new Vector3(w + 0.04f, 0.05f, 0.06f), PlasticDark);
        k.Box(new Vector3(0f, h + 0.02f, -d * 0.5f - 0.01f), new Vector3(w + 0.04f, 0.05f, 0.06f), PlasticDark);
        k.Box(new Vector3(-w * 0.5f - 0.01f, h + 0.02f, 0f), new Vector3(0.06f, 0.05f, d + 0.04f), PlasticDark);
        k.Box(new Vector3(w * 0.5f + 0.01f, h + 0.02f, 0f), new Vector3(0.06f, 0.05f, d + 0.04f), PlasticDark);
        k.Box(new Vector3(0f, h - 0.05f, d * 0.5f + 0.012f), new Vector3(w - 0.02f, 0.1f, 0.012f), Liner);
        k.Box(new Vector3(-w * 0.5f - 0.012f, h - 0.05f, 0f), new Vector3(0.012f, 0.1f, d - 0.02f), Liner);
        k.Box(new Vector3(w * 0.5f + 0.012f, h - 0.05f, 0f), new Vector3(0.012f, 0.1f, d - 0.02f), Liner);
        // The liner's inside, so the open top shows a black bag rather than green plastic.
        k.Box(new Vector3(0f, 0.085f, 0f), new Vector3(w - 2f * t - 0.01f, 0.01f, d - 2f * t - 0.01f), Liner);
        k.Box(new Vector3(0f, h * 0.55f, -d * 0.5f + t + 0.004f), new Vector3(w - 2f * t, h * 0.9f, 0.008f), Liner);
        k.Box(new Vector3(0f, h * 0.55f, d * 0.5f - t - 0.004f), new Vector3(w - 2f * t, h * 0.9f, 0.008f), Liner);
        k.Box(new Vector3(-w * 0.5f + t + 0.004f, h * 0.55f, 0f), new Vector3(0.008f, h * 0.9f, d - 2f * t), Liner);
        k.Box(new Vector3(w * 0.5f - t - 0.004f, h * 0.55f, 0f), new Vector3(0.008f, h * 0.9f, d - 2f * t), Liner);
        // A paper label on the front.
        k.Box(new Vector3(0f, h * 0.62f, d * 0.5f + 0.018f), new Vector3(0.34f, 0.16f, 0.004f), Label);
        k.Box(new Vector3(0f, h * 0.62f, d * 0.5f + 0.021f), new Vector3(0.22f, 0.03f, 0.002f), PlasticDark);
        // The lid, hinged at the back and thrown open against the wall behind.
        var lidHinge = new Vector3(0f, h + 0.04f, -d * 0.5f - 0.03f);
        k.Box(lidHinge + new Vector3(0f, d * 0.5f - 0.02f, -0.04f), new Vector3(w + 0.06f, d + 0.04f, 0.035f), Plastic, new Vector3(-4f, 0f, 0f));
        k.Box(lidHinge + new Vector3(0f, d * 0.82f, -0.075f), new Vector3(0.3f, 0.04f, 0.03f), PlasticDark, new Vector3(-4f, 0f, 0f));
        // Back: the handle bar and two wheels on an axle.
        k.Bar(new Vector3(-w * 0.42f, h - 0.08f, -d * 0.5f - 0.07f), new Vector3(w * 0.42f, h - 0.08f, -d * 0.5f - 0.07f), 0.03f, Steel);
        k.Bar(new Vector3(-w * 0.5f, 0.1f, -d * 0.5f + 0.02f), new Vector3(w * 0.5f, 0.1f, -d * 0.5f + 0.02f), 0.025f, Steel);
        foreach (float x in new[] { -w * 0.5f + 0.06f, w * 0.5f - 0.06f })
        {
            k.Cylinder(new Vector3(x - 0.035f, 0.1f, -d * 0.5f + 0.02f), 0.1f, 0.1f, 0.07f, Rubber, 14, new Vector3(0f, 0f, 90f));
        }
        // Two feet at the front, so it stands level.
        k.Box(new Vector3(-w * 0.38f, 0.02f, d * 0.38f), new Vector3(0.08f, 0.04f, 0.08f), Rubber);
        k.Box(new Vector3(w * 0.38f, 0.02f, d * 0.38f), new Vector3(0.08f, 0.04f, 0.08f), Rubber);
        var model = k.BuildObject("Model", null, root.transform);
        model.layer = LayerMask.NameToLayer("Default");

        // Solid walls and floor, so what lands in the bin stays in it and what hits its side bounces off.
        Solid(root, "Floor", new Vector3(0f, 0.04f, 0f), new Vector3(w, 0.08f, d));
        Solid(root, "WallLeft", new Vector3(-w * 0.5f + t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, d));
        Solid(root, "WallRight", new Vector3(w * 0.5f - t * 0.5f, h * 0.5f, 0f), new Vector3(t, h, d));
        Solid(root, "WallFront", new Vector3(0f, h * 0.5f, d * 0.5f - t * 0.5f), new Vector3(w, h, t));
        Solid(root, "WallBack", new Vector3(0f, h * 0.5f, -d * 0.5f + t * 0.5f), new Vector3(w, h, t));
        Solid(root, "Lid", lidHinge + new Vector3(0f, d * 0.5f, -0.05f), new Vector3(w + 0.06f, d + 0.04f, 0.05f));

        // The inside, up to just under the rim: what enters it is in the bin.
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, (0.09f + h - 0.02f) * 0.5f, 0f);
        trigger.size = new Vector3(w - 2f * t - 0.02f, h - 0.11f, d - 2f * t - 0.02f);

        var eaten = new GameObject("EatenBoxPoint");
        eaten.transform.SetParent(root.transform, false);
        eaten.transform.localPosition = new Vector3(0f, 0.3f, 0f);

        var obstacle = root.AddComponent<NavObstacle>();
        obstacle.center = new Vector3(0f, h * 0.5f, -0.05f);
        obstacle.size = new Vector3(w + 0.1f, h, d + 0.2f);

        var item = root.AddComponent<TrashCanItem>();
        item.infoName = "Trash Can";
        item.eatenBoxPoint = eaten.transform;
        item.highlighter = root.AddComponent<Highlighter>();
        item.highlighter.target = model.transform;
        return root;
    }

    private static void Solid(GameObject root, string name, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name) { layer = LayerMask.NameToLayer("Default") };
        go.transform.SetParent(root.transform, false);
        var col = go.AddComponent<BoxCollider>();
        col.center = center;
        col.size = size;
    }
}
