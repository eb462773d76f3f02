using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The customers' templates (the numbered pool, the VIP, the thief's loot bag, the player's bat) and the
/// customers' side of the shop: the pool manager, the door and the entry trigger.
/// </summary>
public static class CustomerTemplates
{
    public const int PoolSize = 12;
    public const string VipPath = CustomersManager.DefaultCustomerResPath + " Vip";
    public const string ThiefBagPath = TemplatePaths.ThiefBag;
    public const string PlayerBatPath = TemplatePaths.PlayerBat;
    public const string DoorPath = TemplatePaths.Door;

    /// <summary>Pace of a customer walking; the street and the shop are both walked at it.</summary>
    public const float WalkSpeed = 2.3f;

    public static string PoolPath(int number) => CustomersManager.DefaultCustomerResPath + " " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register()
    {
        for (int i = 1; i <= PoolSize; i++)
        {
            int n = i;
            Resources.Register(PoolPath(n), () => BuildCustomer(n, false));
        }
        Resources.Register(VipPath, () => BuildCustomer(PoolSize + 1, true));
        Resources.Register(ThiefBagPath, BuildThiefBag);
        Resources.Register(PlayerBatPath, BuildBat);
        Resources.Register(DoorPath, BuildDoor);
        CheckoutTemplates.Register();
    }


    /// <summary>
    /// The parameters the customer's states set, at their resting values, so every spawned customer holds them
    /// from the start instead of growing its tables the first time it shops, queues or pays.
    /// </summary>
    private static void DeclareParameters(Animator anim)
    {
        foreach (var name in new[] { "isWalking", "isShopping", "isWaiting", "isPaying", "isSneaking", "isRunning" })
        {
            if (!anim.GetBool(name)) anim.SetBool(name, false);
        }
        anim.SetInteger("WaitType", anim.GetInteger("WaitType"));
    }

    public static GameObject BuildCustomer(int number, bool isVip)
    {
        var root = new GameObject(isVip ? "Customer Vip" : "Customer " + number) { layer = LayerMask.NameToLayer("Customer") };
        var anim = root.AddComponent<Animator>();
        var points = CustomerBodies.Build(root, number, isVip);

        var agent = PeopleKit.AddWalker(root, WalkSpeed, acceleration: 10f);
        DeclareParameters(anim);


        var ai = root.AddComponent<CustomerAI>();
        ai.anim = anim;
        ai.agent = agent;
        ai.walkSpeed = WalkSpeed;
        ai.isMale = points.IsMale;
        ai.isVip = isVip;
        // The first-day regulars and the VIP never steal; every other template may.
        ai.canBecomeThief = !isVip;
        ai.productGrabPoint = points.RightHand;
        ai.thiefBagPoint = points.ThiefBagPoint;
        ai.shoppingBag = ShopBag(points.BagPoint);
        ai.paymentItems = new[]
        {
            Payment(points.CardHolder, PaymentMethod.Card),
            Payment(points.CashHolder, PaymentMethod.Cash),
        };
        ai.thiefItem = ThiefMarker(root.transform, points.HeadTop);
        ai.thought = Bubbles(root, points.HeadTop);
        ai.stateManager = root.AddComponent<CustomerStateManager>();
        ai.thiefBagTemplate = Resources.Load(ThiefBagPath);

        if (isVip)
        {
            var vip = root.AddComponent<CustomerVip>();
            var timer = new GameObject("VipTimer");
            timer.transform.SetParent(points.HeadTop, false);
            timer.transform.localPosition = new Vector3(0f, 0.55f, 0f);
            var label = timer.AddComponent<WorldLabel>();
            label.text = "03:00";
            label.fontSize = 0.22f;
            label.bold = true;
            label.color = Color.FromBytes(0xFF, 0xD7, 0x4A);
            label.background = new Color(0.08f, 0.08f, 0.1f, 0.85f);
            label.maxDistance = 40f;
            label.keepClear = true;
            timer.SetActive(false);
            vip.timerCanvas = timer;
            vip.timerText = label;
        }
        return root;
    }

    /// <summary>The shop's paper bag, hanging from the hand.</summary>
    private static GameObject ShopBag(Transform hand)
    {
        var bag = PeopleProps.ShoppingBag(hand);
        bag.SetActive(false);
        return bag;
    }

    private static PaymentItem Payment(Transform holder, PaymentMethod type)
    {
        var go = type == PaymentMethod.Card ? PeopleProps.Card(holder) : PeopleProps.Cash(holder);
        go.layer = LayerMask.NameToLayer("Interactable");
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.size = new Vector3(0.2f, 0.14f, 0.08f);
        var item = go.AddComponent<PaymentItem>();
        item.type = type;
        item.infoName = type == PaymentMethod.Card ? "Card payment" : "Cash payment";
        item.instruction = "Tap to take the payment";
        item.highlighter = go.AddComponent<Highlighter>();
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(go.transform, false);
        var tcol = touch.AddComponent<BoxCollider>();
        tcol.isTrigger = true;
        tcol.size = new Vector3(0.24f, 0.18f, 0.1f);
        touch.AddComponent<ItemTouchInput>().item = item;
        touch.SetActive(false);
        item.touchInputObject = touch;
        go.SetActive(false);
        return item;
    }

    /// <summary>
    /// The red alarm marker over a thief's head; the player taps it to stop him. Its aim box takes in the whole
    /// man from the knees up, not just the small marker: he keeps walking, and a player swings at the person.
    /// </summary>
    private static GameObject ThiefMarker(Transform root, Transform headTop)
    {
        var k = new ModelKit();
        var red = Color.FromBytes(0xE7, 0x2B, 0x2B);
        k.Cylinder(new Vector3(0f, 0.12f, 0f), 0.05f, 0.07f, 0.3f, red, 8);
        k.Sphere(new Vector3(0f, 0f, 0f), new Vector3(0.1f, 0.1f, 0.1f), red, 5, 8);
        var go = k.BuildObject("ThiefItem", null, root);
        go.transform.position = headTop.position + new Vector3(0f, 0.35f, 0f);
        go.layer = LayerMask.NameToLayer("Interactable");
        float up = go.transform.position.Y - root.position.Y;
        var aim = AimBox(up);
        var col = go.AddComponent<BoxCollider>();
        col.isTrigger = true;
        col.center = aim.center;
        col.size = aim.size;
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(go.transform, false);
        var tcol = touch.AddComponent<BoxCollider>();
        tcol.isTrigger = true;
        tcol.center = aim.center;
        tcol.size = aim.size + new Vector3(0.1f, 0.1f, 0.1f);
        var hud = go.AddComponent<HudMarker>();
        hud.color = red;
        hud.label = "Thief!";
        var item = go.AddComponent<ThiefItem>();
        item.infoName = "Thief!";
        item.instruction = "Tap to stop the thief";
        item.highlighters = new[] { go.AddComponent<Highlighter>() };
        touch.AddComponent<ItemTouchInput>().item = item;
        touch.SetActive(false);
        item.touchInputObject = touch;
        go.SetActive(false);
        return go;
    }

    /// <summary>Width and depth of the thief's aim box: wider than his shoulders, so a walking man is easy to hit.</summary>
    public const float ThiefAimWidth = 0.9f;

    /// <summary>The marker's aim box in its own frame, the marker standing <paramref name="up"/> over the feet.</summary>
    private static (Vector3 center, Vector3 size) AimBox(float up)
    {
        const float knees = 0.4f, over = 0.45f;
        float bottom = knees - up;
        return (new Vector3(0f, (bottom + over) * 0.5f, 0f), new Vector3(ThiefAimWidth, over - bottom, ThiefAimWidth));
    }

    private static AiThought Bubbles(GameObject root, Transform headTop)
    {
        var holder = new GameObject("Bubbles");
        holder.transform.SetParent(headTop, false);
        var anim = holder.AddComponent<Animator>();
        anim.AddState(0, "Hidden", 1f, true);
        anim.AddState(0, "Think", AiThought.ShowTime, false);
        anim.SetDefaultState(0, "Hidden");
        int chat = anim.AddLayer("Chat");
        anim.AddState(chat, "Hidden", 1f, true);
        anim.AddState(chat, "Chat", AiThought.ShowTime, false);
        anim.SetDefaultState(chat, "Hidden");
        var thought = root.AddComponent<AiThought>();
        thought.anim = anim;
        thought.thoughtText = Bubble(holder.transform, "ThoughtText", 0.3f, Color.FromBytes(0x8A, 0x1C, 0x1C));
        thought.chatText = Bubble(holder.transform, "ChatText", 0.55f, Color.FromBytes(0x1D, 0x3A, 0x5F));
        return thought;
    }

    private static WorldLabel Bubble(Transform parent, string name, float up, Color ink)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(0f, up, 0f);
        var label = go.AddComponent<WorldLabel>();
        label.fontSize = 0.13f;
        label.color = ink;
        label.background = new Color(1f, 1f, 1f, 0.92f);
        label.maxDistance = 18f;
        label.keepClear = true;
        go.SetActive(false);
        return label;
    }

    private static GameObject BuildThiefBag()
    {
        var root = new GameObject("ThiefBag");
        PeopleProps.LootSack(root.transform);
        return root;
    }

    /// <summary>The bat the player swings at a thief, held in front of the view.</summary>
    private static GameObject BuildBat()
    {
        var root = new GameObject("PlayerBat") { layer = LayerMask.NameToLayer("InPlayerHand") };
        var k = new ModelKit();
        var wood = Color.FromBytes(0xC6, 0x93, 0x5B);
        k.Cylinder(new Vector3(0f, 0f, 0f), 0.018f, 0.022f, 0.3f, Color.FromBytes(0x22, 0x22, 0x22), 8);
        k.Cylinder(new Vector3(0f, 0.3f, 0f), 0.022f, 0.045f, 0.5f, wood, 10);
        k.Sphere(new Vector3(0f, 0.8f, 0f), new Vector3(0.09f, 0.05f, 0.09f), wood, 4, 10);
        var bat = k.BuildObject("Bat", null, root.transform);
        bat.layer = root.layer;
        // Raised in the right hand, its head out in front where the player sees it come down.
        bat.transform.localPosition = new Vector3(0.24f, 0.95f, 0.5f);
        bat.transform.localEulerAngles = new Vector3(15f, 0f, -45f);
        return root;
    }

    /// <summary>The glass door in the entrance, hinged at its left jamb; it starts open, the shop being open.</summary>
    private static GameObject BuildDoor()
    {
        var root = new GameObject("Door") { layer = LayerMask.NameToLayer("Interactable") };
        float width = ShopLayout.EntranceClearWidth * 0.5f, height = ShopLayout.Entrance.Size.Y - ShopLayout.DoorFrameWidth;
        var k = new ModelKit();
        var frame = Color.FromBytes(0x2A, 0x2D, 0x33);
        k.Box(new Vector3(width * 0.5f, 0.05f, 0f), new Vector3(width, 0.1f, 0.05f), frame);
        k.Box(new Vector3(width * 0.5f, height - 0.05f, 0f), new Vector3(width, 0.1f, 0.05f), frame);
        k.Box(new Vector3(0.03f, height * 0.5f, 0f), new Vector3(0.06f, height, 0.05f), frame);
        k.Box(new Vector3(width - 0.03f, height * 0.5f, 0f), new Vector3(0.06f, height, 0.05f), frame);
        k.Box(new Vector3(width - 0.12f, 1.05f, 0.05f), new Vector3(0.03f, 0.4f, 0.03f), Color.FromBytes(0xC0, 0xC4, 0xC8));
        k.BuildObject("Frame", null, root.transform);
        var glass = new ModelKit();
        glass.Box(new Vector3(width * 0.5f, height * 0.5f, 0f), new Vector3(width - 0.1f, height - 0.2f, 0.012f), Color.white);
        glass.BuildObject("Glass", new Material(new Color(0.72f, 0.86f, 0.95f, 0.25f), "DoorGlass") { transparent = true, smoothness = 0.9f }, root.transform);
        var col = root.AddComponent<BoxCollider>();
        col.center = new Vector3(width * 0.5f, height * 0.5f, 0f);
        col.size = new Vector3(width, height, 0.06f);
        var door = root.AddComponent<DoorItem>();
        door.infoName = "Door";
        door.instruction = "Tap to open or close";
        door.highlighter = root.AddComponent<Highlighter>();
        door.openRotationFront = new Vector3(0f, -95f, 0f);
        door.openRotationBack = new Vector3(0f, 95f, 0f);
        door.closeRotation = Vector3.Zero;
        door.isOpened = true;
        door.openSound = GameSounds.Get(GameSounds.DoorOpen);
        door.closeSound = GameSounds.Get(GameSounds.DoorClose);
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(root.transform, false);
        var tcol = touch.AddComponent<BoxCollider>();
        tcol.isTrigger = true;
        tcol.center = col.center;
        tcol.size = col.size + new Vector3(0.05f, 0.05f, 0.1f);
        touch.AddComponent<ItemTouchInput>().item = door;
        touch.SetActive(false);
        door.touchInputObject = touch;
        return root;
    }

    /// <summary>
    /// Puts the customers' side into a freshly built shop: the counter, the two door leaves, the entry trigger
    /// and the pool manager with the street's walk points.
    /// </summary>
    public static void AddToShop(GameObject env)
    {
        var root = env.transform;
        var counter = CheckoutTemplates.SpawnCounter(root);

        foreach (bool left in new[] { true, false })
        {
            var door = Resources.Spawn(DoorPath, root);
            if (door == null) continue;
            float half = ShopLayout.EntranceClearWidth * 0.5f;
            var c = ShopLayout.Door.Position;
            door.name = left ? "DoorLeft" : "DoorRight";
            door.transform.localPosition = new Vector3(c.X + (left ? -half : half), 0f, c.Z);
            // The right leaf is the left one turned about its hinge; both open into the shop.
            var baseYaw = left ? 0f : 180f;
            var item = door.GetComponent<DoorItem>()!;
            item.closeRotation = new Vector3(0f, baseYaw, 0f);
            item.openRotationFront = new Vector3(0f, baseYaw + (left ? 95f : -95f), 0f);
            item.openRotationBack = item.openRotationFront;
            door.transform.localEulerAngles = item.openRotationFront;
        }

        var triggerTr = root.Find(ShopLayout.ShopTrigger.Name);
        CustomerShopTrigger? trigger = null;
        if (triggerTr != null)
        {
            // The open/closed sign shows and hides this object; it starts hidden, the shop closed.
            trigger = triggerTr.gameObject.AddComponent<CustomerShopTrigger>();
        }

        var go = new GameObject("CustomersManager");
        go.transform.SetParent(root, false);
        var pool = new GameObject("AiContainer");
        pool.transform.SetParent(go.transform, false);
        var manager = go.AddComponent<CustomersManager>();
        manager.AiContainer = pool.transform;
        manager.storageContainer = root.Find(ShopLayout.FurnitureContainer.Path);
        manager.spawnPoint = root.Find(ShopLayout.PedestrianSpawnWest.Path);
        manager.walkEndPoint = root.Find(ShopLayout.PedestrianWalkEndEast.Path);
        manager.vipWaitPoint = root.Find(ShopLayout.VipWait.Path);
        manager.spawnLimit = PoolSize;
        manager.shopTrigger = trigger;
        manager.checkoutCounter = counter;
        manager.playerBatTemplate = Resources.Load(PlayerBatPath);
        if (trigger != null) trigger.customerManager = manager;
    }
}
