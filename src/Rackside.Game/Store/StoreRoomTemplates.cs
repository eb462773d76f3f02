using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// Fits out the store room of the shop building: a stock box on every box place of the five shelves, the
/// controller that hands them their kinds, and the open door in the doorway with its sign.
/// </summary>
public static class StoreRoomTemplates
{
    public const string StoreRoomName = "StoreRoom";
    public static readonly Vector3 BoxSize = new(0.5f, 0.36f, 0.48f);

    // The shelf facing the doorway fills first, then the back wall, then the shelf beside the door.
    private static readonly int[] ShelfOrder = { 2, 3, 0, 1, 4 };

    // Eye-level board first, then the top board, then the floor board.
    private static readonly int[] LevelOrder = { 1, 2, 0 };

    private static readonly Color LabelCard = Color.FromBytes(0xF6, 0xF2, 0xE8);
    private static readonly Color Glow = new(0.2f, 1f, 0.35f, 1f);

    /// <summary>Adds the store room's systems to a built environment (its shelves and box places already stand).</summary>
    public static StoreRoomController? AddStoreRoom(GameObject environment)
    {
        var room = environment.transform.Find(StoreRoomName);
        if (room == null)
        {
            Log.Warn("The environment has no store room; no stock boxes are set up");
            return null;
        }
        var boxMesh = BoxModel().Build("StockBoxModel");
        var glowMesh = GlowModel().Build("StockBoxGlowModel");
        var glowMaterial = new Material(Color.white, "StockBoxGlow") { unlit = true, emission = new Color(0.1f, 0.5f, 0.15f) };
        var controller = room.gameObject.AddComponent<StoreRoomController>();
        foreach (int index in ShelfOrder)
        {
            if (index >= ShopLayout.StockShelves.Count) continue;
            var layout = ShopLayout.StockShelves[index];
            var shelfTr = room.Find(layout.Pose.Name);
            if (shelfTr == null) continue;
            // The shelf still stops bodies and walkers, but the aim reaches through it to the boxes on its boards.
            var blocker = environment.transform.Find("Blockers/" + layout.Pose.Name);
            if (blocker != null) blocker.gameObject.layer = LayerMask.NameToLayer("Ignore Raycast");
            var shelf = shelfTr.gameObject.AddComponent<StockingShelf>();
            shelf.standPoint = shelfTr.Find("StandPoint");
            controller.shelf.Add(shelf);
            foreach (int level in LevelOrder)
            {
                for (int col = 0; col < ShopLayout.ShelfColumns; col++)
                {
                    int i = level * ShopLayout.ShelfColumns + col;
                    var place = shelfTr.Find("BoxPlace_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
                    if (place == null) continue;
                    controller.stockBoxes.Add(BuildStockBox(place, boxMesh, glowMesh, glowMaterial));
                }
            }
        }
        AddDoor(environment.transform);
        return controller;
    }

    private static StockBox BuildStockBox(Transform place, Mesh boxMesh, Mesh glowMesh, Material glowMaterial)
    {
        var go = new GameObject("StockBox");
        go.transform.SetParent(place, false);
        var box = go.AddComponent<StockBox>();

        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        var r = model.AddComponent<MeshRenderer>();
        r.mesh = boxMesh;
        r.sharedMaterial = SharedMaterials.VertexColored;
        box.boxRenderers.Add(r);

        var pile = new GameObject("Items");
        pile.transform.SetParent(go.transform, false);
        // The pile rests high in the box, so a box with products shows them over its rim from across the room.
        pile.transform.localPosition = new Vector3(0f, 0.26f, 0f);
        var stack = pile.AddComponent<StockItemStack>();
        stack.box = box;
        box.items = stack;

        // The label on the front, facing into the room: what the box keeps and how many.
        float front = BoxSize.Z * 0.5f + 0.004f;
        box.productIcon = Sprite(go, "ProductIcon", new Vector3(-0.1f, 0.18f, front + 0.002f), new Vector2(0.2f, 0.2f));
        box.brandIcon = Sprite(go, "BrandIcon", new Vector3(0.1f, 0.235f, front + 0.002f), new Vector2(0.2f, 0.1f));
        box.genderIcon = Sprite(go, "GenderIcon", new Vector3(0.1f, 0.12f, front + 0.002f), new Vector2(0.08f, 0.08f));
        var amount = new GameObject("Amount");
        amount.transform.SetParent(go.transform, false);
        amount.transform.localPosition = new Vector3(0.17f, 0.11f, front + 0.03f);
        var label = amount.AddComponent<WorldLabel>();
        label.text = "0";
        label.fontSize = 0.1f;
        label.color = Color.white;
        label.background = new Color(0.1f, 0.12f, 0.16f, 0.9f);
        label.bold = true;
        label.billboard = true;
        label.maxDistance = 14f;
        box.amountTxt = label;

        var glow = new GameObject("Highlight");
        glow.transform.SetParent(go.transform, false);
        var glowRenderer = glow.AddComponent<MeshRenderer>();
        glowRenderer.mesh = glowMesh;
        glowRenderer.sharedMaterial = glowMaterial;
        glowRenderer.castShadows = false;
        var pulse = glow.AddComponent<HighlightStockBox>();
        pulse.mesh = glowRenderer;
        pulse.startColor = Glow;
        pulse.endColor = new Color(0.75f, 1f, 0.8f, 1f);
        glow.SetActive(false);
        box.highlightObj = glow;

        var handle = new GameObject("StockItem") { layer = LayerMask.NameToLayer("Interactable") };
        handle.transform.SetParent(go.transform, false);
        var col = handle.AddComponent<BoxCollider>();
        col.isTrigger = true;
        // Reaching a little past the shelf's front, so the aim finds the box before the shelf's own volume.
        float reach = ShopLayout.ShelfSize.Z * 0.5f + 0.04f;
        float back = BoxSize.Z * 0.5f;
        col.center = new Vector3(0f, BoxSize.Y * 0.5f, (reach - back) * 0.5f);
        col.size = new Vector3(BoxSize.X + 0.02f, BoxSize.Y + 0.04f, reach + back);
        var item = handle.AddComponent<StockItem>();
        item.stockBox = box;
        item.instruction = "Put in or take out this kind";
        box.stockItem = item;

        go.SetActive(false);
        return box;
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, Vector3 pos, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = pos;
        // Pictures face their object's back; the box's label faces out of the shelf.
        go.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.size = size;
        return sr;
    }

    /// <summary>An open cardboard box with a paper label on its front.</summary>
    private static ModelKit BoxModel()
    {
        var k = new ModelKit();
        var s = BoxSize;
        const float T = 0.012f;
        var card = StoreTemplates.Cardboard;
        var dark = StoreTemplates.CardboardDark;
        k.Box(new Vector3(0, T * 0.5f, 0), new Vector3(s.X, T, s.Z), dark);
        k.Box(new Vector3(0, s.Y * 0.5f, s.Z * 0.5f - T * 0.5f), new Vector3(s.X, s.Y, T), card);
        k.Box(new Vector3(0, s.Y * 0.5f, -s.Z * 0.5f + T * 0.5f), new Vector3(s.X, s.Y, T), card);
        k.Box(new Vector3(s.X * 0.5f - T * 0.5f, s.Y * 0.5f, 0), new Vector3(T, s.Y, s.Z - 2 * T), dark);
        k.Box(new Vector3(-s.X * 0.5f + T * 0.5f, s.Y * 0.5f, 0), new Vector3(T, s.Y, s.Z - 2 * T), dark);
        // Hand holes in the sides and a strip of tape over the front edge.
        k.Box(new Vector3(0, s.Y - 0.015f, s.Z * 0.5f + 0.001f), new Vector3(s.X, 0.03f, 0.002f), StoreTemplates.Tape);
        k.Box(new Vector3(0, 0.175f, s.Z * 0.5f + 0.002f), new Vector3(0.46f, 0.25f, 0.003f), LabelCard);
        return k;
    }

    /// <summary>A glowing rim round the box's top edge and a band low on its front.</summary>
    private static ModelKit GlowModel()
    {
        var k = new ModelKit();
        var s = BoxSize;
        const float W = 0.025f;
        float y = s.Y + 0.012f;
        k.Box(new Vector3(0, y, s.Z * 0.5f), new Vector3(s.X + W, W, W), Color.white);
        k.Box(new Vector3(0, y, -s.Z * 0.5f), new Vector3(s.X + W, W, W), Color.white);
        k.Box(new Vector3(s.X * 0.5f, y, 0), new Vector3(W, W, s.Z + W), Color.white);
        k.Box(new Vector3(-s.X * 0.5f, y, 0), new Vector3(W, W, s.Z + W), Color.white);
        k.Box(new Vector3(0, 0.02f, s.Z * 0.5f + 0.006f), new Vector3(s.X + W, 0.03f, 0.006f), Color.white);
        return k;
    }

    /// <summary>The store-room door stands open against the room's wall; a sign over the doorway names the room.</summary>
    private static void AddDoor(Transform root)
    {
        var k = new ModelKit();
        var leaf = Color.FromBytes(0x8A, 0x9B, 0xA6);
        var trim = Color.FromBytes(0x4A, 0x52, 0x5A);
        // Hinged at the doorway's front jamb and swung right round, flat against the room's wall, out of everyone's way.
        const float X = -23.765f, Z0 = -5.78f, Width = 1.36f, Height = 2.34f;
        float zc = Z0 + Width * 0.5f;
        k.Box(new Vector3(X, Height * 0.5f + 0.01f, zc), new Vector3(0.035f, Height, Width), leaf);
        k.Box(new Vector3(X + 0.02f, Height * 0.5f + 0.01f, zc), new Vector3(0.006f, Height - 0.3f, Width - 0.2f), trim);
        k.Box(new Vector3(X + 0.05f, 1.02f, Z0 + Width - 0.12f), new Vector3(0.03f, 0.03f, 0.14f), EnvironmentBuilder.Metal);
        var door = k.BuildObject("StoreRoomDoor", null, root);
        door.layer = LayerMask.NameToLayer("Wall");
        var col = door.AddComponent<BoxCollider>();
        col.center = new Vector3(X + 0.01f, Height * 0.5f, zc);
        col.size = new Vector3(0.06f, Height, Width);
        var obstacle = door.AddComponent<NavObstacle>();
        obstacle.center = col.center;
        obstacle.size = col.size;

        var sign = new GameObject("StoreRoomSign");
        sign.transform.SetParent(root, false);
        sign.transform.localPosition = new Vector3(-24.03f, 2.62f, -6.5f);
        sign.transform.localEulerAngles = new Vector3(0f, 270f, 0f);
        var text = sign.AddComponent<WorldLabel>();
        text.text = "STORE ROOM";
        text.fontSize = 0.16f;
        text.bold = true;
        text.billboard = false;
        text.color = Color.white;
        text.background = new Color(0.16f, 0.2f, 0.26f, 0.95f);
        text.maxDistance = 30f;
    }
}
