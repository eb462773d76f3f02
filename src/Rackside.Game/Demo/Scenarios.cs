using System.Collections;
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game.Demo;

/// <summary>
/// Named situations staged in a freshly composed gameplay scene with the game's own operations and the automation
/// driver, so a screenshot shows what a player sees at that moment (a carried stack, a stocked rack, the cart...).
/// The Desktop's <c>--scenario NAME</c> calls <see cref="Run"/> right after loading the scene; the steps then run
/// over the next frames.
/// </summary>
public static partial class Scenarios
{
    private static readonly Dictionary<string, Func<ScenarioStage, IEnumerator>> Steps = new(StringComparer.Ordinal)
    {
        ["carried-stack"] = CarriedStack,
        ["stocked-rack"] = StockedRack,
        ["mannequin"] = Mannequin,
        ["shoe-stand"] = ShoeStand,
        ["moving-rack"] = MovingRack,
        ["catalogue"] = Catalogue,
        ["cart"] = Cart,
        ["delivery"] = DeliveryCountdown,
        ["truck-stacks"] = TruckStacks,
        ["second-delivery"] = SecondDelivery,
        ["thrown-shirt"] = ThrownShirt,
        ["price-editor"] = PriceEditor,
        ["store-room"] = StoreRoom,
        ["store-room-box"] = StoreRoomBox,
        ["loading"] = LoadingScreen,
        ["customers"] = CustomerScenarios.Shopping,
        ["customers-queue"] = CustomerScenarios.Queue,
        ["customers-fitting"] = CustomerScenarios.Fitting,
        ["customers-street"] = CustomerScenarios.Street,
        ["day-opening"] = DayScenarios.Opening,
        ["day-evening"] = DayScenarios.Evening,
        ["day-closing"] = DayScenarios.ClosingTime,
        ["day-report"] = DayScenarios.Report,
        ["day-first-report"] = DayScenarios.FirstReport,
        ["day-rating"] = DayScenarios.RatingMorning,
        ["day-alarms"] = DayScenarios.Alarms,
        ["day-street"] = DayScenarios.Street,
        ["thief-down"] = ThiefScenarios.ThiefDown,
        ["thief-running"] = ThiefScenarios.ThiefRunning,
        ["trash-can"] = ThiefScenarios.TrashCan,
        ["dirt"] = DirtScenarios.Dirt,
        ["dirt-mop"] = DirtScenarios.Sweeping,
        ["dirt-bucket"] = DirtScenarios.Bucket,
        ["staff-applicants"] = StaffScenarios.Applicants,
        ["staff-hiring"] = StaffScenarios.Hiring,
        ["staff-cashier"] = StaffScenarios.Cashier,
        ["restocker-carrying"] = RestockerScenarios.Carrying,
        ["restocker-idle"] = RestockerScenarios.Idle,
        ["till-cash"] = TillCash,
        ["till-guided"] = TillGuided,
        ["till-card"] = TillCard,
        ["licences"] = Licences,
        ["growth"] = GrowthTab,
        ["growth-services"] = ServicesTab,
        ["growth-sign"] = GrowthSign,
        ["shop-sections-0"] = ShopBeforeSections,
        ["shop-sections-3"] = ShopAfterThreeSections,
        ["people-lineup"] = PeopleScenes.Lineup,
        ["people-closeup"] = PeopleScenes.CloseUp,
        ["people-faces"] = PeopleScenes.Faces,
        ["saved-shop"] = SavedShop,
        ["saved-shop-again"] = SavedShopAgain,
        ["bag-design"] = BagDesignPanel,
        ["bag-carried"] = CarriedBag,
        ["bag-design-text"] = BagDesignText,
        ["name-board"] = RenamedBoard,
        ["name-board-editing"] = RenamingBoard,
        ["design-licences"] = DesignLicences,
    };

    static Scenarios()
    {
        StockedShop.AddScenarios(Steps);
        DesignScenarios.AddScenarios(Steps);
        GiftScenarios.AddScenarios(Steps);
    }

    public static IReadOnlyCollection<string> Names => Steps.Keys;

    /// <summary>
    /// Starts the named scenario in the loaded world; false (with a log line naming the known ones) when there is
    /// no such scenario. The staging waits for the scene's composition by itself.
    /// </summary>
    public static bool Run(string name, GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (string.IsNullOrWhiteSpace(name) || !Steps.TryGetValue(name, out var steps))
        {
            Log.Error("No scenario '" + name + "'. Known: " + string.Join(", ", Steps.Keys));
            return false;
        }
        // Every situation is staged in the shop: from the title screen (or another scene) the shop is loaded first.
        if (SceneManager.GetActiveScene().name != GameScenes.Gameplay)
        {
            Log.Info("Scenario '" + name + "' loads " + GameScenes.Gameplay + " first");
            host.LoadScene(GameScenes.Gameplay);
        }
        var go = new GameObject("Scenario_" + name);
        var runner = go.AddComponent<ScenarioRunner>();
        runner.stage = new ScenarioStage(new GameDriver(host), name);
        runner.steps = steps;
        Log.Info("Scenario '" + name + "' started");
        return true;
    }

    // ---- the situations ----

    private static IEnumerator CarriedStack(ScenarioStage s)
    {
        var rack = s.StartingRack();
        if (rack == null) yield break;
        s.StandFacing(rack.transform, 2.6f, 1.1f);
        yield return null;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top && p.genderType == Gender.Male);
        if (shirt == null) yield break;
        var hands = EventsManager.GetPl_InteractionManager();
        var at = hands != null ? hands.transform.position + hands.transform.forward * 0.8f + new Vector3(0f, 0.4f, 0f) : Vector3.Zero;
        for (int i = 0; i < 6; i++)
        {
            var copy = EngineObject.Instantiate(shirt);
            copy.transform.position = at;
            var pick = copy.pickable.OrNull() ?? copy.GetComponent<PickableItem>();
            if (pick == null || !pick.AddToStack()) Log.Warn("Scenario: the stack refused shirt " + (i + 1));
            yield return null;
        }
        yield return new WaitForSeconds(0.7f);
        s.StandFacing(rack.transform, 2.6f, 1.1f);
        s.Done();
    }

    private static IEnumerator StockedRack(ScenarioStage s)
    {
        var rack = s.StartingRack();
        if (rack == null) yield break;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top && p.genderType == Gender.Male);
        if (shirt == null) yield break;
        foreach (var unit in rack.HangerContainers) unit.LoadData(shirt.ClotheDataType, unit.Points.Count, Vector3.One);
        EventsManager.DoFireSetPriceLabelsActiveState();
        s.StandFacing(rack.transform, 2f, 1.2f);
        yield return new WaitForSeconds(0.3f);
        s.StandFacing(rack.transform, 2f, 1.2f);
        s.Done();
    }

    private static IEnumerator Mannequin(ScenarioStage s)
    {
        var piece = s.SpawnFurniture(ClotheDataType.MannequinFemale_Pos2, new Vector3(-33.2f, 0f, -4.5f), 180f);
        if (piece == null) yield break;
        foreach (var unit in piece.HangerContainers)
        {
            var spot = unit.mannequin;
            if (spot == null) continue;
            var wear = s.Product(p => p.wearType == spot.wearType && p.genderType == spot.genderType);
            if (wear == null) continue;
            unit.LoadData(wear.ClotheDataType, unit.Points.Count, Vector3.One);
        }
        EventsManager.DoFireSetPriceLabelsActiveState();
        s.StandFacing(piece.transform, 2.2f, 1.1f);
        yield return new WaitForSeconds(0.3f);
        s.StandFacing(piece.transform, 2.2f, 1.1f);
        s.Done();
    }

    private static IEnumerator ShoeStand(ScenarioStage s)
    {
        var piece = s.SpawnFurniture(ClotheDataType.ShoesStand, new Vector3(-33.2f, 0f, -4.5f), 180f);
        if (piece == null) yield break;
        var shoes = s.Products(p => p.wearType == ClotheWearType.Shoes);
        for (int u = 0; u < piece.HangerContainers.Count && shoes.Count > 0; u++)
        {
            var unit = piece.HangerContainers[u];
            unit.LoadData(shoes[u % shoes.Count].ClotheDataType, unit.Points.Count, Vector3.One);
        }
        EventsManager.DoFireSetPriceLabelsActiveState();
        // The shelves open towards the piece's back.
        s.StandFacing(piece.transform, -2f, 1f);
        yield return new WaitForSeconds(0.3f);
        s.StandFacing(piece.transform, -2f, 1f);
        s.Done();
    }

    private static IEnumerator MovingRack(ScenarioStage s)
    {
        var rack = s.StartingRack();
        if (rack == null) yield break;
        s.StandFacing(rack.transform, 2.6f, 0.8f);
        yield return null;
        var item = rack.GetComponent<StorageItem>();
        if (item == null)
        {
            Log.Warn("Scenario: the starting rack cannot be moved (no StorageItem)");
            yield break;
        }
        // The piece may have started before the player existed, so it looks for the hands again.
        item.SetData();
        item.Interact();
        yield return new WaitForSeconds(0.4f);
        s.Done();
    }

    private static IEnumerator Catalogue(ScenarioStage s)
    {
        yield return null;
        s.Driver.Click("CartButton");
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    private static IEnumerator Cart(ScenarioStage s)
    {
        yield return null;
        s.Driver.Click("CartButton");
        yield return null;
        var rows = Unlocked();
        for (int i = 0; i < rows.Count && i < 3; i++)
        {
            for (int k = 0; k < i; k++) rows[i].OnPlusBtnTapped();
            rows[i].OnAddToCartBtnTapped();
        }
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    private static IEnumerator DeliveryCountdown(ScenarioStage s)
    {
        // A returning player's delivery, so it is still counting when the picture is taken.
        DB.FirstDelivery = 1;
        yield return null;
        s.Driver.Click("CartButton");
        yield return null;
        var rows = Unlocked();
        for (int i = 0; i < rows.Count && i < 2; i++) rows[i].OnAddToCartBtnTapped();
        yield return null;
        s.Driver.Click("BuyBtn");
        yield return null;
        var shop = ShopCanvas.ins;
        if (shop != null && shop.IsOpen) s.Driver.Click("CloseBtn");
        yield return new WaitForSeconds(0.5f);
        s.Done();
    }

    private static IEnumerator TruckStacks(ScenarioStage s)
    {
        yield return null;
        var spawner = EventsManager.DOFireGetItemSpawner();
        var truck = spawner.OrNull()?.truck;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top);
        if (spawner == null || truck == null || shirt == null)
        {
            Log.Warn("Scenario: no item spawner, truck or product to deliver");
            yield break;
        }
        for (int i = 0; i < 9; i++) EventsManager.DOFireOnSpawnItem(shirt.ClotheDataType);
        // The truck's own clip sets the boxes down; fast-forward the drive so the picture comes soon.
        Time.timeScale = 4f;
        float waited = 0f;
        while (truck.boxes.Count > 0 && waited < 10f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        Time.timeScale = 1f;
        // From the kerb side, so the three stacks stand side by side in the picture.
        s.StandAt(ShopLayout.DropPoint.Position + new Vector3(-1.2f, 0f, 3.4f),
            ShopLayout.DropPoint.Position + new Vector3(-0.9f, 0.6f, 0f));
        yield return new WaitForSeconds(0.5f);
        // From the kerb side, so the three stacks stand side by side in the picture.
        s.StandAt(ShopLayout.DropPoint.Position + new Vector3(-1.2f, 0f, 3.4f),
            ShopLayout.DropPoint.Position + new Vector3(-0.9f, 0.6f, 0f));
        s.Done();
    }

    /// <summary>A delivery arriving while the first box still stands at the drop point: it stacks on and beside it.</summary>
    private static IEnumerator SecondDelivery(ScenarioStage s)
    {
        yield return null;
        var spawner = EventsManager.DOFireGetItemSpawner();
        var truck = spawner.OrNull()?.truck;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top);
        var shoes = s.Product(p => p.wearType == ClotheWearType.Shoes);
        if (spawner == null || truck == null || shirt == null || shoes == null)
        {
            Log.Warn("Scenario: no item spawner, truck or product to deliver");
            yield break;
        }
        Time.timeScale = 4f;
        float waited = 0f;
        while (truck.boxes.Count > 0 && waited < 10f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        yield return new WaitForSeconds(2f);
        for (int i = 0; i < 6; i++) EventsManager.DOFireOnSpawnItem(i % 2 == 0 ? shirt.ClotheDataType : shoes.ClotheDataType);
        waited = 0f;
        while (truck.boxes.Count > 0 && waited < 10f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        Time.timeScale = 1f;
        yield return new WaitForSeconds(1f);
        s.StandAt(ShopLayout.DropPoint.Position + new Vector3(-0.6f, 0f, 3f),
            ShopLayout.DropPoint.Position + new Vector3(-0.6f, 0.5f, 0f));
        s.Done();
    }

    /// <summary>A shirt thrown at the floor two metres ahead, a moment after it landed.</summary>
    private static IEnumerator ThrownShirt(ScenarioStage s)
    {
        yield return null;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top);
        var hands = EventsManager.GetPl_InteractionManager();
        if (shirt == null || hands == null) yield break;
        var feet = new Vector3(-34f, 0f, -1f);
        var spot = feet + new Vector3(0f, 0f, -2f);
        s.StandAt(feet, spot);
        yield return null;
        var copy = EngineObject.Instantiate(shirt);
        copy.transform.position = hands.transform.position + new Vector3(0f, 1.2f, -0.6f);
        var pick = copy.pickable.OrNull() ?? copy.GetComponent<PickableItem>();
        if (pick == null || !pick.AddToStack())
        {
            Log.Warn("Scenario: the stack refused the shirt");
            yield break;
        }
        yield return new WaitForSeconds(0.7f);
        s.StandAt(feet, spot);
        yield return null;
        EventsManager.DoFireOnItemThrowBtnPress();
        yield return new WaitForSeconds(2.5f);
        // A step back and down, so the floor around the landing spot is in the picture.
        s.StandAt(feet + new Vector3(0f, 0f, 1.5f), spot + new Vector3(0f, 0.1f, 0f));
        s.Done();
    }

    private static IEnumerator PriceEditor(ScenarioStage s)
    {
        var rack = s.StartingRack();
        if (rack == null) yield break;
        var shirt = s.Product(p => p.wearType == ClotheWearType.Top && p.genderType == Gender.Male);
        if (shirt == null) yield break;
        foreach (var unit in rack.HangerContainers) unit.LoadData(shirt.ClotheDataType, unit.Points.Count, Vector3.One);
        s.StandFacing(rack.transform, 2f, 1.2f);
        yield return null;
        if (s.Driver.FindFirst<PriceControllerUI>(true) == null)
        {
            Log.Warn("Scenario: the gameplay scene has no price editor; spawning " + PriceControllerUI.TemplatePath);
            Resources.Spawn(PriceControllerUI.TemplatePath);
            yield return null;
        }
        var label = rack.GetComponentInChildren<InfoLabelItem>(true);
        var product = rack.HangerContainers.Count > 0 && rack.HangerContainers[0].TryGetClothe(out var c) ? c : null;
        if (label != null && label.product != null) label.Interact();
        else if (product != null) EventsManager.DOFireOnEditPrice(product);
        yield return new WaitForSeconds(0.2f);
        s.Done();
    }

    private static IEnumerator LoadingScreen(ScenarioStage s)
    {
        yield return null;
        var manager = EventsManager.DoFireGetLoadingManager();
        if (manager == null)
        {
            Log.Warn("Scenario: no loading manager");
            yield break;
        }
        // The restart path: the screen shows and its bar fills before the scene comes back.
        manager.RestartScene();
        s.Done();
    }

    /// <summary>Catalogue rows the player may order from, in list order.</summary>
    private static List<ProductsUI> Unlocked()
    {
        var rows = new List<ProductsUI>();
        foreach (var row in EngineObject.FindObjectsOfType<ProductsUI>())
        {
            if (row.dataSet && DB.IsLicensePurchased(row.license)) rows.Add(row);
        }
        return rows;
    }
}

/// <summary>The world a scenario works in: the driver, the player's view and a few look-ups into the shop.</summary>
public sealed class ScenarioStage
{
    public ScenarioStage(GameDriver driver, string name)
    {
        Driver = driver;
        Name = name;
        Driver.AimHandler = TurnPlayer;
    }

    public GameDriver Driver { get; }
    public string Name { get; }

    public void Done() => Log.Info("Scenario '" + Name + "' staged");

    /// <summary>The rack the shop starts with: the first clothes stand in the furniture container.</summary>
    public Storage? StartingRack()
    {
        var container = EventsManager.DoFireGetStorageContainer();
        foreach (var st in Driver.FindAll<Storage>())
        {
            if (st.storageType != StorageType.ClothStand || st.HangerContainers.Count == 0) continue;
            if (container == null || st.transform.IsChildOf(container)) return st;
        }
        Log.Warn("Scenario: the shop has no starting rack");
        return null;
    }

    public ClotheData? Product(Func<ClotheData, bool> match)
    {
        var all = Products(match);
        if (all.Count > 0) return all[0];
        Log.Warn("Scenario: no product template fits");
        return null;
    }

    public List<ClotheData> Products(Func<ClotheData, bool> match)
    {
        var list = new List<ClotheData>();
        var spawner = EventsManager.DOFireGetItemSpawner();
        if (spawner == null) return list;
        foreach (var p in spawner.AllItemData.products)
        {
            if (p && match(p)) list.Add(p);
        }
        return list;
    }

    /// <summary>A furniture piece put in the shop the way a restored save puts it.</summary>
    public Storage? SpawnFurniture(ClotheDataType kind, Vector3 at, float yaw)
    {
        var spawner = EventsManager.DOFireGetItemSpawner();
        var parent = spawner.OrNull()?.storageParent;
        if (spawner == null || parent == null)
        {
            Log.Warn("Scenario: no item spawner with a furniture container");
            return null;
        }
        int before = parent.childCount;
        var local = parent.InverseTransformPoint(at);
        spawner.SpawnFurnitureInShop(kind, local.X, local.Y, local.Z, 0f, yaw, 0f);
        if (parent.childCount == before)
        {
            Log.Warn("Scenario: " + kind + " could not be spawned");
            return null;
        }
        return parent.GetChild(parent.childCount - 1).GetComponent<Storage>();
    }

    /// <summary>Puts the player <paramref name="distance"/> metres in front of a piece, looking at it at a height.</summary>
    public void StandFacing(Transform piece, float distance, float lookHeight)
    {
        var fwd = piece.forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() < 1e-6f) fwd = Vector3.UnitZ;
        fwd = Vector3.Normalize(fwd);
        var target = piece.position + new Vector3(0f, lookHeight, 0f);
        var feet = piece.position + fwd * distance;
        feet.Y = 0f;
        StandAt(feet, target);
    }

    /// <summary>Moves the player's feet to a spot and turns the view to a point.</summary>
    public void StandAt(Vector3 feet, Vector3 lookAt)
    {
        var hands = EventsManager.GetPl_InteractionManager();
        if (hands == null)
        {
            Log.Warn("Scenario: no player to place");
            return;
        }
        var player = hands.transform;
        player.position = feet;
        var cam = player.GetComponent<Pl_Controller>().OrNull()?.cameraTransform.OrNull()?.GetComponent<Camera>().OrNull() ?? Camera.main;
        if (cam != null) Driver.AimAt(cam, lookAt);
    }

    /// <summary>The player's body takes the yaw and the head the pitch, as mouse look would leave them.</summary>
    private static void TurnPlayer(Camera cam, float yaw, float pitch)
    {
        var controller = EventsManager.GetPl_InteractionManager().OrNull()?.GetComponent<Pl_Controller>();
        if (controller == null) return;
        controller.transform.rotation = Quat.Euler(0f, yaw, 0f);
        controller.rotation = Math.Clamp(-pitch, -controller.rotClampValue, controller.rotClampValue);
        if (controller.cameraTransform != null) controller.cameraTransform.localEulerAngles = new Vector3(-controller.rotation, 0f, 0f);
    }
}

/// <summary>Runs a scenario's steps over frames once the gameplay scene has composed the player and the shop.</summary>
public sealed class ScenarioRunner : Component
{
    [NotCloned] public ScenarioStage? stage;
    [NotCloned] public Func<ScenarioStage, IEnumerator>? steps;

    protected override void Start() => StartCoroutine(Play());

    private IEnumerator Play()
    {
        if (stage is null || steps is null) yield break;
        float waited = 0f;
        while ((EventsManager.GetPl_InteractionManager() == null || EventsManager.DOFireGetItemSpawner() == null) && waited < 10f)
        {
            waited += Time.unscaledDeltaTime;
            yield return null;
        }
        if (EventsManager.GetPl_InteractionManager() == null) Log.Warn("Scenario '" + stage.Name + "': the player never appeared; staging anyway");
        // Let the shop's pieces run their first frame.
        yield return null;
        yield return null;
        // A fresh data folder asks about the play log first; answer it as a player would, so it covers nothing.
        if (stage.Driver.IsVisible("DeclineButton"))
        {
            stage.Driver.Click("DeclineButton");
            yield return null;
        }
        yield return steps(stage);
    }
}
