/*
 * Builds the staff objects in code: the worker templates, the hiring panel and the managers that
 * go into a shop. Register ties resource paths to the build methods, and AddToShop gives
 * WorkersManager the same paths and names, so both sides must keep using the shared constants.
 * BuildWorker assembles the parts common to both kinds, then adds the AI and state manager of the
 * one asked for. AddToShop looks its points up by path, so the shop's layout has to exist before
 * it is called.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>
/// The staff's templates (the cashier and the restocker in their uniforms, the hiring panel) and the staff's side
/// of the shop: the staff manager with its cashier and restock managers and the points they use.
/// </summary>
public static class StaffTemplates
{
    /// <summary>
    /// Ends in a slash because names are appended to it directly: with "Cashier" it gives
    /// "Gameplay/AI/Workers/Cashier".
    /// </summary>
    public const string WorkersPath = "Gameplay/AI/Workers/";
    public const string CashierName = "Cashier";
    public const string RestockerName = "Restocker";
    public const string CanvasPath = "Gameplay/UI/Worker/WorkerCanvas";

    /// <summary>Applicants walk a little faster than shoppers: they have a job to get to.</summary>
    public const float WalkSpeed = 5f;

    /// <summary>What applicants ask for a day: each one draws one of these.</summary>
    public static readonly WorkerData[] SalaryRecords =
    {
        new(100, 200),
        new(120, 180),
        new(150, 250, 10),
        new(80, 140, 8),
    };

    /// <summary>
    /// Registers functions rather than finished objects, so nothing is built by this call. The
    /// paths have to be registered before anything loads a worker or the panel by them.
    /// </summary>
    public static void Register()
    {
        Resources.Register(WorkersPath + CashierName, () => BuildWorker(WorkerTypes.Cashier));
        Resources.Register(WorkersPath + RestockerName, () => BuildWorker(WorkerTypes.Restocker));
        Resources.Register(CanvasPath, BuildCanvas);
    }

    /// <summary>
    /// The body is built first because the bubble hangs from the rig's head point, and the use
    /// point comes next to keep its place among the children. Parts and references common to both
    /// kinds are set at the end through the WorkerAI base type.
    /// </summary>
    public static GameObject BuildWorker(WorkerTypes kind)
    {
        // Cashier is the only kind tested for; any other value gets the restocker's name, look and
        // components.
        bool cashier = kind == WorkerTypes.Cashier;
        var root = new GameObject(cashier ? CashierName : RestockerName) { layer = LayerMask.NameToLayer("Customer") };
        var anim = root.AddComponent<Animator>();
        var rig = PeopleKit.Build(root, cashier ? PeopleKit.CashierLook : PeopleKit.RestockerLook);

        var col = root.AddComponent<CapsuleCollider>();
        col.radius = 0.28f;
        col.height = 1.75f;
        // Half the height is 0.875, so the capsule reaches from 0.025 to 1.775 above the root.
        // Height and centre have to be changed together to keep its foot just off the floor.
        col.center = new Vector3(0f, 0.9f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        // Kinematic, so the navigation agent moves the worker and collisions do not push it about.
        rb.isKinematic = true;
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.3f;
        agent.speed = WalkSpeed;
        agent.stoppingDistance = 0.1f;
        agent.angularSpeed = 540f;
        agent.acceleration = 12f;
        // The agent starts switched off and has to be enabled before it can take a destination.
        agent.enabled = false;

        // The second child, after the body: the use point the player hires through.
        var use = UsePoint(root.transform);
        // Attached to the head so that it follows the body's movement; without a head point it
        // sits just above the root's origin.
        var bubble = Bubble(rig.headTopPoint != null ? rig.headTopPoint : root.transform);

        WorkerAI ai;
        if (cashier)
        {
            var c = root.AddComponent<WorkerCashierAI>();
            c.stateManager = root.AddComponent<CashierStateManager>();
            c.thoughtBubble = bubble;
            ai = c;
        }
        else
        {
            var r = root.AddComponent<WorkerRestockerAI>();
            r.stateManager = root.AddComponent<RestockerStateManager>();
            r.thoughtBubble = bubble;
            AddRestockerHands(root, anim, r, bubble);
            ai = r;
        }
        ai.type = kind;
        ai.anim = anim;
        ai.agent = agent;
        ai.walkSpeed = WalkSpeed;
        ai.interactionItem = use;
        // Starts inactive, so a worker still on its way in cannot be talked to. It is switched off
        // only after the AI holds its reference, through which it can be turned on later.
        use.SetActive(false);
        return root;
    }

    /// <summary>The restocker's carried stack in front of its chest, its hands on the stack's sides, the day's count under the bubble.</summary>
    private static void AddRestockerHands(GameObject root, Animator anim, WorkerRestockerAI r, WorkerThoughtBubble bubble)
    {
        PersonPose.SetUpAnimator(anim);
        var stackGo = new GameObject("BoxPickPoint");
        stackGo.transform.SetParent(root.transform, false);
        stackGo.transform.localPosition = new Vector3(0f, 1.02f, 0.42f);
        r.boxPickPoint = stackGo.AddComponent<StackHandler>();
        // The hand targets are children of the stack, so they move with it. They lie 0.22 to each
        // side, 0.44 apart, and 0.05 above its origin, which puts them at 1.07 over the root; a
        // wider load needs wider offsets.
        var left = new GameObject("LeftHandTarget").transform;
        left.SetParent(stackGo.transform, false);
        left.localPosition = new Vector3(-0.22f, 0.05f, 0f);
        var right = new GameObject("RightHandTarget").transform;
        right.SetParent(stackGo.transform, false);
        right.localPosition = new Vector3(0.22f, 0.05f, 0f);
        var ik = root.AddComponent<HandIK>();
        ik.animator = anim;
        ik.leftHandTarget = left;
        ik.rightHandTarget = right;
        r.handIK = ik;

        var line = new GameObject("ShelvedToday");
        line.transform.SetParent(bubble.transform, false);
        line.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        var text = line.AddComponent<WorldLabel>();
        text.fontSize = 0.09f;
        text.color = Color.FromBytes(0x1D, 0x3A, 0x5F);
        text.background = new Color(1f, 1f, 1f, 0.85f);
        text.maxDistance = 20f;
        // Uses the AI's own format with a count of zero, so the first text has the same form as
        // later ones that use it.
        text.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, WorkerRestockerAI.ShelvedTodayFormat, 0);
        r.shelvedTodayText = text;
    }

    private static GameObject UsePoint(Transform root)
    {
        var go = new GameObject("WorkerItem") { layer = LayerMask.NameToLayer("Interactable") };
        go.transform.SetParent(root, false);
        var col = go.AddComponent<BoxCollider>();
        // A trigger can be detected without blocking anyone who walks into it.
        col.isTrigger = true;
        col.center = new Vector3(0f, 1f, 0f);
        col.size = new Vector3(0.7f, 1.9f, 0.6f);
        var item = go.AddComponent<WorkerItem>();
        item.infoName = "Job applicant";
        item.instruction = "Talk about the job";
        item.highlighter = go.AddComponent<Highlighter>();
        var touch = new GameObject("TouchInput") { layer = LayerMask.NameToLayer("TouchInput") };
        touch.transform.SetParent(go.transform, false);
        var tcol = touch.AddComponent<BoxCollider>();
        tcol.isTrigger = true;
        tcol.center = col.center;
        // Slightly larger than the use box, 0.9 by 2.0 by 0.8 against 0.7 by 1.9 by 0.6, around
        // the same centre. It is derived from that box, so resizing the one resizes the other.
        tcol.size = col.size + new Vector3(0.2f, 0.1f, 0.2f);
        touch.AddComponent<ItemTouchInput>().item = item;
        // Left inactive, with the item keeping the reference it needs to switch touch input on.
        touch.SetActive(false);
        item.touchInputObject = touch;
        // The player steps up to face the applicant, a little over arm's length away.
        var stand = new GameObject("PlayerStandPoint");
        stand.transform.SetParent(go.transform, false);
        stand.transform.localPosition = new Vector3(0f, 0f, 1.5f);
        // The point lies 1.5 in front of the applicant, and the half turn makes it look back at
        // them.
        stand.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        item.playerStandPoint = stand.transform;
        return go;
    }

    private static WorkerThoughtBubble Bubble(Transform headTop)
    {
        var go = new GameObject("ThoughtBubble");
        go.transform.SetParent(headTop, false);
        go.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var label = go.AddComponent<WorldLabel>();
        label.fontSize = 0.14f;
        label.bold = true;
        label.color = Color.FromBytes(0x1D, 0x3A, 0x5F);
        label.background = new Color(1f, 1f, 1f, 0.92f);
        label.maxDistance = 20f;
        label.keepClear = true;
        var bubble = go.AddComponent<WorkerThoughtBubble>();
        bubble.label = label;
        // Hidden until there is a thought to show. The label is assigned beforehand, so the bubble
        // is complete when it is first activated.
        go.SetActive(false);
        return bubble;
    }

    // ---- the hiring panel

    private static GameObject BuildCanvas()
    {
        var root = UiKit.Canvas("WorkerCanvas", 420);
        var panel = root.AddComponent<WorkerCanvas>();
        // Each panel gets new records with the same values, so changing an entry in its list
        // leaves the shared SalaryRecords as they are.
        panel.data.AddRange(SalaryRecords.Select(r => new WorkerData(r.minSalary, r.maxSalary, r.workingHours)));
        UiKit.Blocker(root.transform, 0.35f);
        var card = UiKit.Panel(root.transform, "Panel", Theme.Sheet, 28f);
        card.rectTransform.At(0.5f, 0.5f, 860, 700);
        var t = card.transform;

        // The title, captions and salary controls are placed down from the card's top edge with
        // negative offsets, and the two decision buttons up from its bottom edge. A change in the
        // card's height therefore moves the buttons relative to the rows.
        var title = UiKit.Label(t, "Title", "Job applicant", Theme.HeadSize, Theme.MutedOnDark, TextAnchor.MiddleCenter, true);
        title.rectTransform.At(0.5f, 1f, 760, 50, 0, -50);
        // Labels and controls the panel works with are stored on WorkerCanvas; the title and
        // captions are fixed text and stay local. A new value on the card needs a field there as
        // well as a label here.
        panel.workerTypeText = UiKit.Label(t, "WorkerType", "Cashier", 64, Theme.Gold, TextAnchor.MiddleCenter, true);
        panel.workerTypeText.rectTransform.At(0.5f, 1f, 760, 80, 0, -115);

        var shiftCaption = UiKit.Label(t, "HoursCaption", "Working hours", Theme.BodySize, Theme.MutedOnDark, TextAnchor.MiddleLeft);
        shiftCaption.rectTransform.At(0f, 1f, 360, 50, 200, -180);
        panel.workingHoursText = UiKit.Label(t, "WorkingHours", "9hour", 40, Theme.White, TextAnchor.MiddleRight, true);
        panel.workingHoursText.rectTransform.At(1f, 1f, 300, 50, -200, -180);

        var salaryCaption = UiKit.Label(t, "SalaryCaption", "Daily salary", Theme.BodySize, Theme.MutedOnDark, TextAnchor.MiddleLeft);
        salaryCaption.rectTransform.At(0f, 1f, 360, 50, 200, -245);
        panel.dailySalaryText = UiKit.Label(t, "DailySalary", "$0.00", 56, Theme.White, TextAnchor.MiddleRight, true);
        panel.dailySalaryText.rectTransform.At(1f, 1f, 320, 70, -200, -235);

        var minus = UiKit.Button(t, "MinusButton", "−", Theme.CardLight, 48, "-");
        minus.rectTransform.At(0f, 1f, 80, 80, 70, -320);
        panel.minusBtn = minus;
        var slider = UiKit.Slider(t, "DailySalarySlider", 0f, 1f, 0f, Theme.Confirm);
        slider.rectTransform.At(0.5f, 1f, 500, 30, 0, -345);
        // With whole numbers on, the 0 to 1 range has just two stops, so a salary record's limits
        // have to be set on the slider before it can express a wage.
        slider.wholeNumbers = true;
        panel.dailySalarySlider = slider;
        var plus = UiKit.Button(t, "PlusButton", "+", Theme.CardLight, 48, "+");
        plus.rectTransform.At(1f, 1f, 80, 80, -70, -320);
        panel.plusBtn = plus;
        panel.rangeText = UiKit.Label(t, "SalaryRange", "", Theme.SmallSize, Theme.MutedOnDark, TextAnchor.MiddleCenter);
        panel.rangeText.rectTransform.At(0.5f, 1f, 520, 40, 0, -395);

        var energyCaption = UiKit.Label(t, "EnergyCaption", "Energy to pay less", Theme.BodySize, Theme.MutedOnDark, TextAnchor.MiddleLeft);
        energyCaption.rectTransform.At(0f, 1f, 360, 50, 200, -460);
        panel.energyText = UiKit.Label(t, "Energy", "0", 48, Theme.Gold, TextAnchor.MiddleRight, true);
        panel.energyText.rectTransform.At(1f, 1f, 300, 60, -200, -455);

        var reject = UiKit.Button(t, "RejectButton", "Reject", Theme.Danger, 38, "Esc");
        reject.rectTransform.At(0f, 0f, 300, 96, 110, 50);
        panel.rejectBtn = reject;
        var hire = UiKit.Button(t, "HireButton", "Hire", Theme.Confirm, 38, "Enter");
        hire.rectTransform.At(1f, 0f, 300, 96, -110, 50);
        panel.hireBtn = hire;
        return root;
    }

    /// <summary>Puts the staff's side into a freshly built shop: the staff manager and the points it hands out.</summary>
    public static void AddToShop(GameObject env)
    {
        var root = env.transform;
        var go = new GameObject("WorkersManager");
        go.transform.SetParent(root, false);
        var container = new GameObject("AiContainer");
        container.transform.SetParent(go.transform, false);
        var manager = go.AddComponent<WorkersManager>();
        manager.workerCanvasResPath = CanvasPath;
        manager.workersResPath = WorkersPath;
        // These are appended to workersResPath, so each must match a name registered in Register.
        manager.workersResNames = new[] { RestockerName, CashierName };
        manager.AiContainer = container.transform;
        manager.spawnPoints = Points(root, ShopLayout.WorkerSpawnPoints);
        manager.walkEndPoints = Points(root, ShopLayout.WorkerWaitPoints);
        // Null when the shop has no such point; WR_FindStorageState checks for that before turning
        // towards it.
        manager.shopLookPoint = root.Find(ShopLayout.ShopLook.Path);
        manager.spawnLimit = 3;
        manager.spawnDelayRange = new[] { 15f, 35f };
        // Both managers share the WorkersManager's object, and each gets its own set of work
        // points, so cashiers and restockers do not draw from the same spots.
        go.AddComponent<CashierManager>().workStartPoints = Points(root, ShopLayout.CashierWorkPoints);
        go.AddComponent<RestockManager>().workStartPoints = Points(root, ShopLayout.RestockerWorkPoints);
    }

    private static Transform[] Points(Transform root, IReadOnlyList<LayoutPoint> points)
    {
        var list = new List<Transform>();
        foreach (var p in points)
        {
            // A missing point is logged and left out, so the array can be shorter than the layout
            // and later points move up: if the second of three is missing, index 1 holds the
            // third. With none found the array is empty, and RestockManager.GetWorkStartPoint then
            // returns null.
            var t = root.Find(p.Path);
            if (t == null) Log.Warn("The shop has no point \"" + p.Path + "\"");
            else list.Add(t);
        }
        return list.ToArray();
    }
}
