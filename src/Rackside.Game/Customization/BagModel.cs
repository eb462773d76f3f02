using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The shop's paper bag: a body in the bag's paper colour with a turned-down rim, twisted paper handles, a sticker
/// and a printed line on each wide face. Built standing on its base with the wide faces towards ±Z; every bag in the
/// game (the customers', the counter's, the design preview) is this one at its own size.
/// </summary>
public static class BagModel
{
    public const float Width = 0.26f;
    public const float Height = 0.28f;
    public const float Depth = 0.1f;
    public const float HandleTop = 0.36f;
    public const float TextSize = 0.032f;
    public const float TextWidth = 0.22f;

    /// <summary>The paper of a bag; tinted by the design (each bag takes its own copy).</summary>
    public static readonly Material Paper = new(Color.white, "BagPaper");

    private static Mesh? _body, _handles;

    /// <summary>The parts a design reaches.</summary>
    public readonly record struct Parts(GameObject Root, MeshRenderer Body, List<SpriteRenderer> Stickers, List<WorldLabel> Texts, float Scale);

    public static Parts Build(Transform? parent, string name, float scale = 1f)
    {
        _body ??= BodyMesh();
        _handles ??= HandleMesh();
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.transform.localScale = new Vector3(scale, scale, scale);

        var body = Renderer(model.transform, "Body", _body, Paper);
        Renderer(model.transform, "Handles", _handles, SharedMaterials.VertexColored);

        var stickers = new List<SpriteRenderer>();
        var texts = new List<WorldLabel>();
        for (int side = 0; side < 2; side++)
        {
            float z = (side == 0 ? 1f : -1f) * (Depth * 0.5f + 0.002f);
            // A picture on a card is seen from the side its forward points away from, so it points into the bag.
            float yaw = side == 0 ? 180f : 0f;
            var s = new GameObject(side == 0 ? "Sticker_Front" : "Sticker_Back");
            s.transform.SetParent(model.transform, false);
            s.transform.localPosition = new Vector3(0f, 0.165f, z);
            s.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.size = new Vector2(0.11f, 0.11f);
            sr.frontOnly = true;
            stickers.Add(sr);

            var t = new GameObject(side == 0 ? "Text_Front" : "Text_Back");
            t.transform.SetParent(model.transform, false);
            t.transform.localPosition = new Vector3(0f, 0.062f, z * 1.02f);
            t.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
            var l = t.AddComponent<WorldLabel>();
            l.billboard = false;
            l.bold = true;
            l.richText = false;
            l.fontSize = TextSize * scale;
            l.maxDistance = 9f * MathF.Max(1f, scale);
            l.background = Color.clear;
            texts.Add(l);
        }
        return new Parts(root, body, stickers, texts, scale);
    }

    /// <summary>A bag that shows the shop's saved design.</summary>
    public static BagCustom BuildCustom(Transform? parent, string name, float scale = 1f)
    {
        var parts = Build(parent, name, scale);
        var custom = parts.Root.AddComponent<BagCustom>();
        custom.bagMesh = parts.Body;
        custom.stickerImgs = parts.Stickers;
        custom.bagTexts = parts.Texts;
        custom.stickerSprites = BagDesign.Stickers;
        custom.bagMeshColors = BagDesign.PaintColors;
        custom.writeColors = BagDesign.InkColors;
        custom.textMaxSize = TextSize * scale;
        custom.textWidth = TextWidth * scale;
        return custom;
    }

    private static MeshRenderer Renderer(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        return r;
    }

    // Greys only: the paper's colour comes from the material, the greys give the folds their shade.
    private static Mesh BodyMesh()
    {
        var white = Color.white;
        var fold = new Color(0.84f, 0.84f, 0.84f, 1f);
        var crease = new Color(0.74f, 0.74f, 0.74f, 1f);
        var k = new ModelKit()
            .Box(new Vector3(0f, Height * 0.5f, 0f), new Vector3(Width, Height, Depth), white)
            // The rim turned down inside the mouth.
            .Box(new Vector3(0f, Height - 0.016f, 0f), new Vector3(Width + 0.004f, 0.032f, Depth + 0.004f), fold)
            // The base, a shade darker where it is folded under.
            .Box(new Vector3(0f, 0.006f, 0f), new Vector3(Width + 0.003f, 0.012f, Depth + 0.003f), crease);
        // The side gussets fold inwards: a crease down the middle of each narrow face.
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(new Vector3(s * (Width * 0.5f + 0.001f), Height * 0.5f, 0f), new Vector3(0.002f, Height - 0.04f, 0.012f), crease);
        }
        return k.Build("BagBody");
    }

    private static Mesh HandleMesh()
    {
        var rope = Color.FromBytes(0x8A, 0x6A, 0x45);
        var k = new ModelKit();
        for (int s = -1; s <= 1; s += 2)
        {
            float z = s * Depth * 0.3f;
            var l = new Vector3(-0.055f, Height - 0.01f, z);
            var r = new Vector3(0.055f, Height - 0.01f, z);
            var lt = new Vector3(-0.03f, HandleTop - 0.008f, z);
            var rt = new Vector3(0.03f, HandleTop - 0.008f, z);
            k.Bar(l, lt, 0.009f, rope).Bar(lt, rt, 0.009f, rope).Bar(rt, r, 0.009f, rope);
        }
        return k.Build("BagHandles");
    }
}
