/*
 * Sets up a running game world around a spawned player and gives the tests short ways to act in
 * it. The constructor starts the game, spawns the player and the controls panel, switches control
 * and interaction on, and runs one frame before a test gets the rig. Instruction messages are
 * collected from a static event from then until Dispose. The static builders make products and
 * furniture in whichever world is running, so tests without a rig can use them too.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game;

namespace Rackside.Tests.Game.Player;

/// <summary>
/// A headless game world with the real player template and controls panel spawned, plus small builders for the
/// products and display units the player works with (stand-ins built from engine parts).
/// </summary>
internal sealed class PlayerRig : TestWorld
{
    public readonly GameObject Player;
    public readonly Pl_Controller Controller;
    public readonly Pl_InteractionsManager Hands;
    public readonly Pl_InteractionsDetector Detector;
    public readonly StackHandler Stack;
    public readonly GameObject Panel;
    public readonly ButtonsInteractionManager Buttons;
    /// <summary>
    /// Field initialisers run before the constructor body, so the list exists by the time it is
    /// subscribed.
    /// </summary>
    public readonly List<string> Messages = new();

    public PlayerRig(int tutorialStep = 17, bool floor = true, Vector3? at = null)
        : base(StartGame(1, "", null))
    {
        // Set before the player and the panel are spawned, so that they start up with the
        // requested step already in place.
        DB.TutorialStep = tutorialStep;
        if (floor)
        {
            var f = new GameObject("Floor") { layer = LayerMask.NameToLayer("Ground") };
            // The box is one unit high and centred at -0.5, which puts its top at height 0, where
            // the player stands by default.
            f.transform.position = new Vector3(0, -0.5f, 0);
            f.AddComponent<BoxCollider>().size = new Vector3(60, 1, 60);
        }
        Player = Resources.Spawn(PlayerTemplates.PlayerPath)!;
        Player.transform.position = at ?? Vector3.Zero;
        Controller = Player.GetComponent<Pl_Controller>()!;
        Hands = Player.GetComponent<Pl_InteractionsManager>()!;
        Detector = Player.GetComponent<Pl_InteractionsDetector>()!;
        Stack = Hands.stack!;
        Controller.isControllable = true;
        Detector.canInteract = true;
        Panel = Resources.Spawn(PlayerTemplates.ControlsCanvasPath)!;
        Buttons = Panel.GetComponent<ButtonsInteractionManager>()!;
        // Subscribed before the first frame, so a message raised during that frame is recorded too
        // and would show in tests that expect none.
        EventsManager.OnUpdateInstruction += Messages.Add;
        Host.Step();
    }

    public void Step(int frames = 1) => Host.Steps(frames);


    /// <summary>
    /// Null means that nothing has been said yet, which lets a test tell silence from an empty
    /// message.
    /// </summary>
    public string? LastMessage => Messages.Count == 0 ? null : Messages[^1];

    public bool Visible(string name) => UiAutomation.IsVisible(name);

    public static ClotheData Product(ClotheDataType kind, ClotheWearType wear = ClotheWearType.Top, Gender gender = Gender.Male, Vector3? position = null)
    {
        var go = new GameObject(kind.ToString()) { layer = LayerMask.NameToLayer("Product") };
        // By default the product starts slightly above the floor, 1.5 units along Z from the
        // player's usual place, and is free to fall.
        go.transform.position = position ?? new Vector3(0, 0.2f, 1.5f);
        go.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.1f, 0.3f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 0.5f;
        var data = go.AddComponent<ClotheData>();
        data.ClotheDataType = kind;
        data.wearType = wear;
        data.genderType = gender;
        var pack = new GameObject("PackMesh");
        pack.transform.SetParent(go.transform, false);
        data.packMesh = pack;
        var hanger = new GameObject("HangerMesh");
        hanger.transform.SetParent(go.transform, false);
        // A product starts out packed: the pack mesh is shown and the hanger mesh is off.
        hanger.SetActive(false);
        data.hangerMesh = hanger;
        var pick = go.AddComponent<PickableItem>();
        pick.meshContainer = go.transform;
        pick.fistCloseWeight = 0.8f;
        go.AddComponent<Throwable>();
        // Tests pick products up through this reference, so it has to be set even though the
        // component sits on the same object.
        data.pickable = pick;
        return data;
    }

    public static ClotheData Garment(ClotheDataType kind = ClotheDataType.Lavis_MenShirt) => Product(kind);

    public static ClotheData Shoes(ClotheDataType kind = ClotheDataType.Nyke_Vintage) => Product(kind, ClotheWearType.Shoes);

    /// <summary>Picks products into the stack and lets them land.</summary>
    public void Carry(params ClotheData[] products)
    {
        // All products are picked in the same frame and fly in together; the 40 frames afterwards
        // give them time to land, so positions can be checked straight away.
        foreach (var p in products) p.pickable!.Interact();
        Step(40);
    }

    /// <summary>A furniture piece with display units of the given slot counts.</summary>
    public static Storage Piece(StorageType type, params int[] slots)
    {
        var go = new GameObject("Piece");
        go.transform.position = new Vector3(0, 0, 4);
        var storage = go.AddComponent<Storage>();
        storage.storageType = type;
        for (int u = 0; u < slots.Length; u++)
        {
            var unitGo = new GameObject("Unit" + u) { layer = LayerMask.NameToLayer("Interactable") };
            unitGo.transform.SetParent(go.transform, false);
            // Units hang half a unit apart from the top down: the first at height 1, the second at
            // 0.5, the third at 0.
            unitGo.transform.localPosition = new Vector3(0, 1f - u * 0.5f, 0);
            unitGo.AddComponent<BoxCollider>().size = new Vector3(1, 0.4f, 0.4f);
            var unit = unitGo.AddComponent<HangerContainer>();
            unit.infoName = "Rail";
            for (int i = 0; i < slots[u]; i++)
            {
                var slot = new GameObject("Slot" + i);
                slot.transform.SetParent(unitGo.transform, false);
                // Slots run to the right from -0.4 in steps of 0.1, so the five of a default rail
                // end at 0.
                slot.transform.localPosition = new Vector3(-0.4f + i * 0.1f, 0, 0);
                unit.Points.Add(slot.transform);
            }
            // The link is made in both directions, so code that starts from either the unit or the
            // furniture can reach the other.
            unit.storage = storage;
            storage.HangerContainers.Add(unit);
        }
        return storage;
    }

    public static HangerContainer Rail(StorageType type = StorageType.ClothStand, int slots = 5) => Piece(type, slots).HangerContainers[0];

    /// <summary>A mannequin: unit 0 the upper spot (Top), unit 1 the lower spot (Bottom), one slot each.</summary>
    public static Storage Mannequin(Gender gender)
    {
        // Two units with one slot each; the loop relies on their order to make the first the top
        // and the second the bottom.
        var piece = Piece(StorageType.ClothStand, 1, 1);
        for (int u = 0; u < 2; u++)
        {
            var spot = piece.HangerContainers[u].gameObject.AddComponent<MannequinSpot>();
            spot.genderType = gender;
            spot.wearType = u == 0 ? ClotheWearType.Top : ClotheWearType.Bottom;
            piece.HangerContainers[u].mannequin = spot;
        }
        return piece;
    }

    /// <summary>Puts a product straight into a unit's next slot, as a restored rack holds it.</summary>
    public static void Fill(HangerContainer unit, ClotheData product)
    {
        unit.AddToRack(product);
        // Moves the product onto its parent's origin at once, so a test need not wait for it to
        // arrive.
        product.transform.localPosition = Vector3.Zero;
    }

    public void Aim(Item? item)
    {
        // Raises the aim event directly, without anything having to be in view; null stands for
        // aiming at nothing.
        EventsManager.DoFireOnItemInteract(item);
    }

    public override void Dispose()
    {
        // The event is static and would otherwise keep this rig's list receiving messages from
        // later worlds. Delegates are equal when target and method match, so naming Messages.Add
        // again removes the earlier subscription.
        EventsManager.OnUpdateInstruction -= Messages.Add;
        base.Dispose();
    }
}
