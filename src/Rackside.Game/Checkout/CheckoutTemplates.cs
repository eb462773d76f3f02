using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The checkout counter as a template: the wooden counter with its scanner and bag, every point the counter
/// behaviour needs (queue places, counter spots, bag, card, start and leave points) in the counter's own frame.
/// </summary>
public static class CheckoutTemplates
{
    public const string CounterPath = TemplatePaths.CheckoutCounter;

    /// <summary>Garment spots on the counter top (the shoe spots follow from index 45).</summary>
    public const int GarmentSpots = 45;
    public const int ShoeSpots = 12;

    private static readonly Color Wood = Color.FromBytes(0x8B, 0x5A, 0x3C);
    private static readonly Color WoodLight = Color.FromBytes(0xC9, 0x9E, 0x6E);
    private static readonly Color Top = Color.FromBytes(0xE8, 0xE4, 0xDC);
    private static readonly Color Dark = Color.FromBytes(0x26, 0x28, 0x2C);
    private static readonly Color Teal = Color.FromBytes(0x14, 0x42, 0x4C);

    public static void Register() => Resources.Register(CounterPath, BuildCounter);

    /// <summary>Spawns the counter at its spot in the shop and returns its behaviour.</summary>
    public static CheckoutItem? SpawnCounter(Transform envRoot)
    {
        var go = Resources.Spawn(CounterPath, envRoot);
        if (go == null) return null;
        go.name = "CheckoutCounter";
        go.transform.localPosition = ShopLayout.Counter.Position;
        go.transform.localRotation = ShopLayout.Counter.Rotation;
        return go.GetComponent<CheckoutItem>();
    }

    /// <summary>A shop point in the counter's own frame, so the template carries it wherever the counter stands.</summary>
    private static Transform Point(Transform parent, string name, LayoutPoint world)
    {
        var inv = Quaternion.Inverse(ShopLayout.Counter.Rotation);
        var local = Vector3.Transform(world.Position - ShopLayout.Counter.Position, inv);
        var t = Point(parent, name, local);
        t.localRotation = inv * world.Rotation;
        return t;
    }

    private static Transform Point(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        return go.transform;
    }

    public static GameObject BuildCounter()
    {
        var size = ShopLayout.CounterSize;
        float hx = size.X * 0.5f, hz = size.Z * 0.5f, top = size.Y;
        var root = new GameObject("CheckoutCounter") { layer = LayerMask.NameToLayer("Interactable") };

        // Local frame: +Z towards the customers, X along the counter.
        var k = new ModelKit();
        k.Box(new Vector3(0f, top * 0.5f - 0.02f, 0f), new Vector3(size.X - 0.04f, top - 0.04f, size.Z - 0.06f), Wood);
        k.Box(new Vector3(0f, top - 0.02f, 0.01f), new Vector3(size.X + 0.06f, 0.04f, size.Z + 0.06f), Top);
        k.Box(new Vector3(0f, 0.04f, 0f), new Vector3(size.X, 0.08f, size.Z - 0.02f), Dark);
        for (int i = 0; i < 4; i++)
        {
            float x = -hx + 0.35f + i * ((size.X - 0.7f) / 3f);
            k.Box(new Vector3(x, top * 0.5f, hz - 0.02f), new Vector3(0.5f, top - 0.3f, 0.01f), WoodLight);
        }
        k.Box(new Vector3(0f, top - 0.2f, hz - 0.015f), new Vector3(size.X - 0.1f, 0.08f, 0.01f), Teal);
        // The scanner: a dark pad set into the top with a red window.
        k.Box(new Vector3(0.06f, top + 0.01f, 0.05f), new Vector3(0.3f, 0.02f, 0.25f), Dark);
        k.Box(new Vector3(0.06f, top + 0.021f, 0.05f), new Vector3(0.16f, 0.002f, 0.1f), Color.FromBytes(0xE7, 0x4C, 0x3C));
        k.BuildObject("CounterModel", null, root.transform);

        // Slightly larger than the blocking volume, so aiming at the counter finds the counter.
        var col = root.AddComponent<BoxCollider>();
        col.center = new Vector3(0f, top * 0.5f, 0f);
        col.size = new Vector3(size.X + 0.04f, top + 0.04f, size.Z + 0.04f);

        var item = root.AddComponent<CheckoutItem>();
        item.infoName = "Checkout Counter";
        item.instruction = "Tap to serve customers";
        item.highlighter = root.AddComponent<Highlighter>();
        var hud = new GameObject("Hud");
        hud.transform.SetParent(root.transform, false);
        hud.AddComponent<HudMarker>().offset = new Vector3(0f, top + 0.6f, 0f);
        hud.SetActive(false);
        item.hudElement = hud;

        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(root.transform, false);
        var tcol = touch.AddComponent<BoxCollider>();
        tcol.isTrigger = true;
        tcol.center = col.center;
        tcol.size = col.size + new Vector3(0.05f, 0.05f, 0.05f);
        touch.AddComponent<ItemTouchInput>().item = item;
        touch.SetActive(false);
        item.touchInputObject = touch;

        item.startPoint = Point(root.transform, "StartPoint", ShopLayout.CashierStand);
        item.cashierStandPoint = Point(root.transform, "CashierStandPoint", ShopLayout.CashierStand);
        item.leavePoint = Point(root.transform, "LeavePoint", ShopLayout.CounterLeave);
        item.frontPoint = Point(root.transform, "FrontPoint", ShopLayout.CounterFront);
        var queue = Point(root.transform, "Queue", Vector3.Zero);
        item.customerStandPoints = ShopLayout.QueuePoints.Select(q => Point(queue, q.Name, q)).ToArray();

        // Counter spots: garments in three layers of a 5 x 3 grid at the far end, shoes in three layers of a 2 x 2
        // grid at the near end, the register and the scanner between them.
        var spots = Point(root.transform, "ProductSpots", new Vector3(0f, top, 0f));
        var all = new Transform[GarmentSpots + ShoeSpots];
        for (int i = 0; i < GarmentSpots; i++)
        {
            int layer = i / 15, cell = i % 15;
            var p = new Vector3(-1.15f + (cell % 5) * 0.26f, 0.02f + layer * 0.06f, 0.22f - (cell / 5) * 0.2f);
            all[i] = Point(spots, "Spot_" + i, p);
        }
        for (int s = 0; s < ShoeSpots; s++)
        {
            int layer = s / 4, cell = s % 4;
            var p = new Vector3(0.85f + (cell % 2) * 0.28f, 0.02f + layer * 0.13f, 0.25f - (cell / 2) * 0.22f);
            all[GarmentSpots + s] = Point(spots, "Spot_" + (GarmentSpots + s), p);
        }
        item.productsPlacePoints = all;
        item.productScanPoint = Point(root.transform, "ProductScanPoint", new Vector3(0.06f, top + 0.05f, 0.05f));
        item.ScannerTrans = Point(root.transform, "Scanner", new Vector3(0.06f, top, 0.05f));
        item.cardPoint = Point(root.transform, "CardPoint", new Vector3(0.3f, top + 0.01f, 0.15f));
        item.cardPoint.localEulerAngles = new Vector3(90f, 0f, 0f);
        // The register (the monitor and the change generator on its root), its screen to whoever serves.
        var monitorPoint = Point(root.transform, "MonitorPoint", new Vector3(0.5f, top, -0.15f));
        var register = Resources.Load(TillTemplates.RegisterPath);
        if (register != null)
        {
            var reg = EngineObject.Instantiate(register, monitorPoint);
            reg.name = "Register";
            item.monitor = reg.GetComponent<MonitorUI>();
        }

        // The counter's bag, where scanned goods land; shown while a customer is being served, in the shop's design.
        var bag = BagModel.BuildCustom(root.transform, "CounterBag", 1.2f).gameObject;
        bag.transform.localPosition = new Vector3(1.05f, top, -0.25f);
        var bagAnim = bag.AddComponent<Animator>();
        bagAnim.AddState(0, "Idle", 1f, true);
        bagAnim.AddState(0, "Eat", 0.3f, false);
        bagAnim.SetDefaultState(0, "Idle");
        item.bagAnim = bagAnim;
        item.bagPoint = Point(bag.transform, "BagPoint", new Vector3(0f, 0.2f, 0f));
        bag.SetActive(false);

        item.prodTutHand = TutHand(root.transform, "ProductTutorialHand", new Vector3(-0.2f, top + 0.35f, 0.15f));
        item.paymentTutHand = TutHand(root.transform, "PaymentTutorialHand", new Vector3(0f, top + 0.5f, 0.6f));
        return root;
    }

    private static GameObject TutHand(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var marker = go.AddComponent<HudMarker>();
        marker.offset = Vector3.Zero;
        marker.label = "Tap";
        go.SetActive(false);
        return go;
    }
}
