/*
 * Builds the player's body and its controls panel in code and registers both builders with
 * Resources. BuildPlayer creates the capsule, camera, hold points and arms first, then adds the
 * components that use them and sets their references. BuildControlsCanvas follows the same order:
 * widgets first, then the components that drive them. The two templates hold no references to each
 * other; the panel finds the player's hands through EventsManager at run time. Layer indices and
 * state names set here are read by Pl_AnimController, Pl_ArmsPose and Pl_ControlsCanvas, so a
 * change here needs one there.
 */
using System.Numerics;
using Rackside.Engine;
using Rackside.Game.Content;

namespace Rackside.Game;

/// <summary>The player's templates: the first-person body with its camera and arms, and its controls panel.</summary>
public static class PlayerTemplates
{
    public const string PlayerPath = TemplatePaths.Player;
    public const string ControlsCanvasPath = TemplatePaths.ControlsCanvas;

    public const float BodyHeight = 1.8f;
    /// <summary>
    /// Pl_Controller takes this as the camera's resting height and lowers it by half of what the
    /// capsule loses: crouching from 1.8 to 1.5 brings the eye from 1.6 to 1.45.
    /// </summary>
    public const float EyeHeight = 1.6f;

    public static void Register()
    {
        Resources.Register(PlayerPath, BuildPlayer);
        Resources.Register(ControlsCanvasPath, BuildControlsCanvas);
    }

    // ---- the player

    public static GameObject BuildPlayer()
    {
        var root = new GameObject("Player") { tag = "Player", layer = LayerMask.NameToLayer("Player") };
        var cc = root.AddComponent<CharacterController>();
        cc.radius = 0.35f;
        cc.height = BodyHeight;
        // Half the height puts the feet on the object's origin. Pl_Controller checks for this
        // centre at set-up and only then moves it along with the crouch; with another offset the
        // centre would stay put while the height changes.
        cc.center = new Vector3(0f, BodyHeight * 0.5f, 0f);
        cc.stepOffset = 0.3f;

        var camGo = Child(root.transform, "PlayerCamera", new Vector3(0f, EyeHeight, 0f));
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        // Only a starting value: Pl_ViewSettings overwrites it in LateUpdate whenever the settings
        // version differs from the one it last saw.
        cam.fieldOfView = PlayerSettings.DefaultFieldOfView;
        camGo.AddComponent<Pl_ViewSettings>();
        // The arm pivots sit just 0.18 ahead of the camera, so a much larger near plane would cut
        // into the arms.
        cam.nearClipPlane = 0.03f;
        camGo.AddComponent<AudioListener>();

        // The hold points hang from the camera and not from the body, so what is carried follows
        // the view up and down as well as round.
        var stackAnchor = Child(camGo.transform, "StackAnchor", new Vector3(0f, -0.85f, 0.8f));
        var stack = stackAnchor.AddComponent<StackHandler>();
        var container = Child(camGo.transform, "PickedItemContainer", new Vector3(0.05f, -0.42f, 0.7f));
        var lerpTarget = Child(camGo.transform, "PickedItemLerpTarget", new Vector3(0.05f, -0.42f, 0.7f));
        var throwStart = Child(camGo.transform, "ThrowStartPoint", new Vector3(0f, -0.15f, 0.75f));

        var arms = BuildArms(camGo.transform);

        var controller = root.AddComponent<Pl_Controller>();
        controller.controller = cc;
        controller.cameraTransform = camGo.transform;
        controller.rightFoodClip = FootstepClip("Footstep_Right", 0.9f);
        controller.leftFoodClip = FootstepClip("Footstep_Left", 1.1f);

        var animController = root.AddComponent<Pl_AnimController>();
        animController.playerController = controller;
        animController.anim = arms.GetComponent<Animator>();

        var detector = root.AddComponent<Pl_InteractionsDetector>();
        detector.fpsCamera = camGo.transform;
        detector.rayRange = 3.5f;
        // The aim ray starts inside the player's own capsule and also hits triggers, so these
        // layers are taken out to let it pass. A layer added later can be aimed at until it is
        // listed here.
        detector.interactionsLayerMask = LayerMask.Everything & ~LayerMask.GetMask("Player", "InPlayerHand", "Ignore Raycast", "TouchInput", "Trigger", "UI");
        // This mask works the other way round: only the listed layers count, and a new one is
        // ignored until it is added.
        detector.throwDetectionMask = LayerMask.GetMask("Default", "Light", "Ground", "Wall", "Furniture", "Box", "Product", "Interactable", "Customer");

        var manager = root.AddComponent<Pl_InteractionsManager>();
        manager.stack = stack;
        manager.pickedItemContainer = container.transform;
        manager.pickedItemLerpTarget = lerpTarget.transform;
        manager.throwStartPoint = throwStart.transform;

        // This goes on the arms object beside the Animator, while the two components it calls sit
        // on the root, so it is added once both exist.
        var events = arms.AddComponent<Pl_AnimationEvents>();
        events.p_AnimController = animController;
        events.p_InteractionsManager = manager;

        root.AddComponent<Pl_UIManager>();
        var plManager = root.AddComponent<Pl_Manager>();
        plManager.pl_Controller = controller;
        plManager.pl_AnimController = animController;
        plManager.pl_UIManager = root.GetComponent<Pl_UIManager>();
        plManager.pl_InteractionsDetector = detector;
        plManager.pl_InteractionsManager = manager;
        return root;
    }

    /// <summary>
    /// Parenting without keeping the world position makes localPosition a plain offset from the
    /// parent. The layer is not set here, so callers that need one assign it themselves.
    /// </summary>
    private static GameObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static readonly Color Sleeve = Color.FromBytes(0x2F, 0x5D, 0x8C);
    private static readonly Color Cuff = Color.FromBytes(0x24, 0x48, 0x6E);
    private static readonly Color Skin = Color.FromBytes(0xE0, 0xAC, 0x8A);
    private static readonly Color Nail = Color.FromBytes(0xEE, 0xC6, 0xAE);

    /// <summary>Two low-poly forearms with hands, held low in front of the camera, with the animator that poses them.</summary>
    private static GameObject BuildArms(Transform camera)
    {
        // The root is left unrotated because Pl_ArmsPose adds to its resting position but sets its
        // rotation outright, which would wipe out any angle given here.
        var arms = Child(camera, "Arms", Vector3.Zero);
        // Every arm object gets this layer by itself, and the aim mask leaves it out so that the
        // hands never block the ray.
        int handLayer = LayerMask.NameToLayer("InPlayerHand");
        arms.layer = handLayer;
        var right = Arm(arms.transform, "RightArm", new Vector3(0.3f, -0.34f, 0.18f), new Vector3(-6f, -8f, 0f), handLayer, out var rightFingers);
        // The left arm mirrors the right: the shoulder's X and the yaw change sign, the rest is
        // equal.
        var left = Arm(arms.transform, "LeftArm", new Vector3(-0.3f, -0.34f, 0.18f), new Vector3(-6f, 8f, 0f), handLayer, out var leftFingers);

        var anim = arms.AddComponent<Animator>();
        anim.AddState(0, "Idle", 1f, true);
        anim.AddState(0, "Walk", 0.8f, true);
        anim.AddTransition(0, "Idle", "Walk", AnimatorCondition.BoolEquals("isWalking", true), 0.15f);
        anim.AddTransition(0, "Walk", "Idle", AnimatorCondition.BoolEquals("isWalking", false), 0.15f);
        // Layers get their index from the order of these calls. Layers 1 and 3 hold nothing but an
        // empty state, yet removing one would shift those after it away from the constants in
        // Pl_AnimController.
        anim.AddLayer("Layer1", 0f);
        anim.AddState(1, "Empty", 0f, false);
        anim.AddLayer("Arms", 1f);
        anim.AddState(2, "Empty", 0f, false);
        anim.AddState(2, "Throw", 0.45f, false);
        // Leaving "Throw" at its end brings the swing back to zero, since Pl_ArmsPose swings the
        // arm only while that state is current.
        anim.AddExitTransition(2, "Throw", "Empty", 1f, 0.05f);
        anim.AddLayer("Layer3", 0f);
        anim.AddState(3, "Empty", 0f, false);
        // The hands start open at weight 0. Pl_ArmsPose curls the fingers by this layer's weight
        // alone and does not look at the state.
        anim.AddLayer("Fists", 0f);
        anim.AddState(4, "Fist", 1f, true);
        anim.AddLayer("Head", 0f);
        anim.AddState(5, "Empty", 0f, false);
        anim.AddState(5, "No", 0.9f, false);
        // The return to "Empty" also lets the shake be played again: SayNoActive does not start
        // "No" while it is still the current state.
        anim.AddExitTransition(5, "No", "Empty", 1f, 0.1f);

        var pose = arms.AddComponent<Pl_ArmsPose>();
        pose.anim = anim;
        pose.armsRoot = arms.transform;
        pose.rightArm = right;
        pose.leftArm = left;
        pose.rightFingers = rightFingers;
        pose.leftFingers = leftFingers;
        return arms;
    }

    /// <summary>
    /// Builds one arm as a pivot at the shoulder with two parts below it, the forearm mesh and a
    /// separate fingers object. Keeping them apart lets Pl_ArmsPose swing the whole arm through the
    /// returned pivot and curl the fingers through the out parameter.
    /// </summary>
    private static Transform Arm(Transform parent, string name, Vector3 shoulder, Vector3 euler, int layer, out Transform fingers)
    {
        var pivot = Child(parent, name, shoulder);
        pivot.layer = layer;
        pivot.transform.localEulerAngles = euler;
        // The last box is the thumb, and the shoulder's sign puts it on the inner side: X 0.3
        // gives -0.05 with a yaw of 25, X -0.3 gives 0.05 with -25.
        var forearm = new ModelKit()
            .Box(new Vector3(0f, 0f, 0.16f), new Vector3(0.1f, 0.1f, 0.34f), Sleeve)
            .Box(new Vector3(0f, 0f, 0.33f), new Vector3(0.105f, 0.105f, 0.03f), Cuff)
            .Box(new Vector3(0f, -0.005f, 0.385f), new Vector3(0.085f, 0.05f, 0.09f), Skin)
            .Box(new Vector3(MathF.Sign(shoulder.X) * -0.05f, 0f, 0.37f), new Vector3(0.025f, 0.03f, 0.06f), Skin, new Vector3(0f, MathF.Sign(shoulder.X) * 25f, 0f));
        var mesh = forearm.BuildObject(name + "Mesh", null, pivot.transform);
        mesh.layer = layer;
        // The hand's box is centred at 0.385 and is 0.09 long, so 0.43 is its front face, and the
        // fingers bend there.
        var knuckles = Child(pivot.transform, name + "Fingers", new Vector3(0f, -0.005f, 0.43f));
        knuckles.layer = layer;
        var f = new ModelKit();
        for (int i = 0; i < 4; i++)
        {
            // The four fingers stand at -0.03, -0.01, 0.01 and 0.03; at 0.017 wide they leave gaps
            // of 0.003.
            float x = -0.03f + i * 0.02f;
            f.Box(new Vector3(x, 0f, 0.03f), new Vector3(0.017f, 0.035f, 0.06f), Skin);
            // The nail reaches 0.062 forward, just past the finger's end at 0.06, so it is not
            // buried in the finger.
            f.Box(new Vector3(x, 0.012f, 0.058f), new Vector3(0.013f, 0.006f, 0.008f), Nail);
        }
        f.BuildObject(name + "FingersMesh", null, knuckles.transform).layer = layer;
        fingers = knuckles.transform;
        return pivot.transform;
    }

    /// <summary>A soft thud of shaped noise; the pitch tells the feet apart.</summary>
    private static AudioClip FootstepClip(string name, float pitch)
    {
        const int rate = 22050;
        // The cast drops the fraction: 1984 samples, about 0.09 seconds.
        int n = (int)(rate * 0.09f);
        var s = new float[n];
        // The noise comes from a fixed start value and the sample index, so the same pitch gives
        // the same clip on every run.
        uint h = 2166136261u;
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            h = (h ^ (uint)i) * 16777619u;
            // Dropping the low 8 bits leaves a 24-bit number, which a float holds exactly; the
            // scaling maps it to -1 up to just under 1.
            float noise = (h >> 8) / (float)(1 << 24) * 2f - 1f;
            // A simple low-pass: each step moves part of the way towards the new noise value.
            // Pitch 0.9 moves 0.162 of the way and sounds duller, 1.1 moves 0.198.
            low += (noise - low) * 0.18f * pitch;
            float t = i / (float)rate;
            // The sound rises from silence to full in about 1.1 milliseconds, which avoids a
            // click, then decays to under 2 percent by the end.
            float env = MathF.Exp(-t * 45f) * MathF.Min(1f, t * 900f);
            // The tone under the noise is 76.5 Hz at pitch 0.9 and 93.5 Hz at 1.1.
            float body = MathF.Sin(2f * MathF.PI * 85f * pitch * t);
            // The weights keep the peak within 0.72, as (0.7 + 0.5) * 0.6, so the sample cannot
            // clip.
            s[i] = (low * 0.7f + body * 0.5f) * env * 0.6f;
        }
        return AudioClip.Create(name, s, rate);
    }

    // ---- the controls panel

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.62f);
    private static readonly Color ButtonColor = new(0.12f, 0.14f, 0.19f, 0.78f);
    private static readonly Color AccentColor = new(1f, 0.8f, 0.25f, 1f);

    public static GameObject BuildControlsCanvas()
    {
        var root = UiKit.Canvas("ControlsCanvas", 10);
        var rt = root.rectTransform!;

        // Crosshair in the centre, the hold-to-pick ring around it, caption and aim instruction under it.
        var crosshair = UiKit.Rect(rt, "Crosshair").At(0.5f, 0.5f, 12f, 12f);
        var dot = crosshair.gameObject.AddComponent<Image>();
        // Half the dot's size makes it round. Pl_ControlsCanvas rewrites size, radius and colour
        // in each LateUpdate, so a new look has to be changed there too.
        dot.cornerRadius = 6f;
        dot.color = new Color(1f, 1f, 1f, 0.8f);
        dot.raycastTarget = false;
        var crossAnim = crosshair.gameObject.AddComponent<Animator>();
        // The two states carry no motion; they act as a flag. UpdateInteractionUI plays one of
        // them by name, and LateUpdate reads it back to choose the crosshair's look.
        crossAnim.AddState(0, "NoAim", 1f, true);
        crossAnim.AddState(0, "Aim", 1f, true);

        var filler = UiKit.Rect(rt, "CrossHairFiller").At(0.5f, 0.5f, 96f, 96f);
        var fillImg = filler.gameObject.AddComponent<Image>();
        fillImg.type = ImageType.Filled;
        fillImg.fillMethod = FillMethod.Radial360;
        // Empty and hidden is the same condition that ResetFiller restores.
        fillImg.fillAmount = 0f;
        fillImg.cornerRadius = 48f;
        fillImg.color = AccentColor;
        fillImg.raycastTarget = false;
        filler.gameObject.SetActive(false);

        // A soft dark plate behind the caption keeps it readable over white shelves and light clothes.
        var captionPlate = UiKit.Panel(rt, "InteractionInfoPlate", new Color(0f, 0f, 0f, 0.45f), 16f, false);
        // The width is provisional: with a caption set, the plate becomes the text's preferred
        // width plus 48.
        captionPlate.rectTransform.At(0.5f, 0.5f, 300f, 56f, 0f, -70f);
        captionPlate.gameObject.SetActive(false);
        var caption = Label(rt, "InteractionInfo", 40, true, 0.5f, 0.5f, 900f, 56f, 0f, -70f);

        // The plate is built at its widest and later shrinks to its text plus 56: a 500 wide line
        // gives 556, an 800 wide one stops at 820.
        var aimLine = UiKit.Panel(rt, "AimInstruction", PanelColor, 18f).rectTransform.At(0.5f, 0.5f, Pl_ControlsCanvas.InstructionMaxWidth, 58f, 0f, -128f);
        var aimText = Label(aimLine, "AimInstructionText", 30, false, 0.5f, 0.5f, 800f, 58f);
        aimLine.gameObject.SetActive(false);

        // The message line near the top.
        var msg = UiKit.Panel(rt, "Instruction", new Color(0.55f, 0.12f, 0.1f, 0.82f), 24f).rectTransform.At(0.5f, 1f, 1040f, 88f, 0f, -150f);
        var msgText = Label(msg, "InstructionText", 40, true, 0.5f, 0.5f, 1000f, 88f);
        msg.gameObject.SetActive(false);

        // The joystick's ring bottom left and the look pad over the right half; the touch layer reads them.
        var joystick = UiKit.Panel(rt, "Joystick", new Color(1f, 1f, 1f, 0.12f), 140f).rectTransform.At(0f, 0f, 280f, 280f, 220f, 220f);
        UiKit.Panel(joystick, "Knob", new Color(1f, 1f, 1f, 0.3f), 55f).rectTransform.At(0.5f, 0.5f, 110f, 110f);
        var pad = new GameObject("TouchPad", rectTransform: true);
        pad.transform.SetParent(rt, false);
        // The anchors span the right half at full height, and the zero offsets below hold the pad
        // to them at every canvas size.
        pad.rectTransform!.SetAnchors(new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        pad.rectTransform.offsetMin = Vector2.Zero;
        pad.rectTransform.offsetMax = Vector2.Zero;

        // Context buttons, bottom right, each with its key.
        var interact = ActionButton(rt, "InteractBtn", "Interact", InputBindings.Interact, new Vector2(-200f, 280f), out _);
        // The context buttons start hidden. This one is shown or hidden on each change of aim,
        // Throw when an item is picked up or thrown.
        interact.gameObject.SetActive(false);
        var throwBtn = ActionButton(rt, "ThrowBtn", "Throw", GameControls.Throw, new Vector2(-200f, 160f), out _);
        throwBtn.gameObject.SetActive(false);
        // Columns are 260 apart and rows 120, which leaves gaps of 20 and 24 between buttons of
        // 240 by 96.
        var place = ActionButton(rt, "PlaceBtn", "Place", GameControls.Place, new Vector2(-460f, 280f), out _);
        place.gameObject.SetActive(false);
        var take = ActionButton(rt, "TakeBtn", "Take", GameControls.Take, new Vector2(-460f, 160f), out _);
        take.gameObject.SetActive(false);
        // This label is kept because ButtonsInteractionManager receives it along with the button;
        // the other labels are discarded.
        var openClose = ActionButton(rt, "OpenCloseBtn", "Open", GameControls.OpenClose, new Vector2(-720f, 280f), out var openCloseLabel);
        openClose.gameObject.SetActive(false);
        var dismiss = ActionButton(rt, "DismissBtn", "Put Back", GameControls.PutBack, new Vector2(-720f, 160f), out _);
        dismiss.gameObject.SetActive(false);
        // The store room's own pair, where Place and Take stand; a stock box is never a rack, so they never meet.
        // They answer the same keys as the pair they stand in for.
        var stockPlace = ActionButton(rt, "StockPlaceBtn", "Put In Box", GameControls.Place, new Vector2(-460f, 280f), out _);
        stockPlace.gameObject.SetActive(false);
        var stockTake = ActionButton(rt, "StockTakeBtn", "Take Out", GameControls.Take, new Vector2(-460f, 160f), out _);
        stockTake.gameObject.SetActive(false);

        // What to do next, top left under the bar for a new player: narrow enough to stay clear of the messages
        // and alarms in the middle of the top. Hidden with H or its button, whose key badge sits on its corner.
        var objective = UiKit.Panel(rt, "ObjectiveLine", PanelColor, 18f);
        objective.rectTransform.At(0f, 1f, 380f, 176f, 24f, -150f);
        var objectiveCount = UiKit.Label(objective.transform, "ObjectiveCount", "", 22, AccentColor, TextAnchor.MiddleLeft, true);
        objectiveCount.rectTransform.At(0f, 1f, 200f, 30f, 20f, -12f);
        var objectiveText = UiKit.Label(objective.transform, "ObjectiveText", "", 26, Color.white, TextAnchor.UpperLeft, true);
        objectiveText.rectTransform.At(0f, 1f, 340f, 116f, 20f, -52f);
        var hideObjective = UiKit.Button(objective.transform, "HideObjectiveBtn", "Hide", new Color(1f, 1f, 1f, 0.14f), 22).Bound(GameControls.HideTips);
        hideObjective.rectTransform.At(1f, 1f, 130f, 40f, -26f, -10f);
        var objectives = root.AddComponent<FirstRunObjectives>();
        objectives.line = objective.gameObject;
        objectives.stepText = objectiveText;
        objectives.countText = objectiveCount;
        objectives.hideButton = hideObjective;

        var controls = root.AddComponent<Pl_ControlsCanvas>();
        controls.joystick = joystick.gameObject;
        controls.touchPad = pad;
        // This is the aim line under the crosshair. The object named "Instruction" near the top
        // goes to InstructionPanel instead, so the two must not be swapped.
        controls.instruction = aimLine.gameObject;
        controls.instructionText = aimText;
        controls.interactButton = interact.gameObject;
        controls.throwBtn = throwBtn.gameObject;
        controls.crosshairAnim = crossAnim;
        controls.interactionInfoTxt = caption;
        controls.interactionInfoPlate = captionPlate;
        controls.crossHairFillerObj = filler.gameObject;
        controls.crossHairFillerImg = fillImg;

        // The context buttons live here until the gameplay screen panel exists to hold them.
        var buttons = root.AddComponent<ButtonsInteractionManager>();
        buttons.openCloseButton = openClose;
        buttons.placeButton = place;
        buttons.takeButton = take;
        buttons.text = openCloseLabel;
        buttons.pickDismissButton = dismiss;
        var storeRoom = root.AddComponent<StoreRoomInteraction>();
        // Both pairs share positions and keys, so each component must get its own: the stock pair
        // here, the plain pair in ButtonsInteractionManager.
        storeRoom.placeButton = stockPlace;
        storeRoom.takeButton = stockTake;

        var panel = root.AddComponent<InstructionPanel>();
        panel.InstructionUI = msg.gameObject;
        panel.instructionText = msgText;
        root.AddComponent<SaveNotice>(); // a failed save is said on the instruction line
        return root;
    }

    /// <summary>A white one-line centred label at an anchor point; its text is set by whoever drives it.</summary>
    private static Text Label(Transform parent, string name, int fontSize, bool bold, float ax, float ay, float w, float h, float x = 0, float y = 0)
    {
        var t = UiKit.Label(parent, name, "", fontSize, Color.white, TextAnchor.MiddleCenter, bold);
        t.rectTransform.At(ax, ay, w, h, x, y);
        // Captions stay on one line, and Pl_ControlsCanvas sizes the plates from that line's
        // preferred width.
        t.wrap = false;
        return t;
    }

    /// <summary>A rounded translucent button anchored bottom right with its label; the host draws the key's badge.</summary>
    private static Button ActionButton(Transform parent, string name, string label, string action, Vector2 position, out Text labelText)
    {
        var img = UiKit.Panel(parent, name, ButtonColor, 26f);
        // Positions count from the bottom right corner, so a more negative X lies further left and
        // a larger Y higher up.
        img.rectTransform.At(1f, 0f, 240f, 96f, position.X, position.Y);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The badge shows the action's key of the moment, so a rebinding shows here at once.
        b.keyAction = action;
        labelText = Label(img.transform, name + "Label", 34, true, 0.5f, 0.5f, 220f, 96f);
        labelText.text = label;
        return b;
    }
}
