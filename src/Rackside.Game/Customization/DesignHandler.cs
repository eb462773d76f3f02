using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A garment choice: its button and the garment it puts on the turntable.</summary>
[Serializable]
public sealed class GarmentChoice
{
    public Button? button;
    public GameObject? template;
}

/// <summary>A tool tab: its button, the panel it shows and the painting tool it arms.</summary>
[Serializable]
public sealed class ToolTab
{
    public Button? button;
    public GameObject? panel;
    public GameObject? tool;
}

/// <summary>
/// The design room: puts the chosen plain garment on the turntable, lets the pointer paint it with the tool of the
/// open tab, turns it with the slider, and saves it as an icon, a texture and its material file, after which the
/// design is on sale at once. Opening it hides the shop's panels that would show through the studio.
/// </summary>
public partial class DesignHandler : Component
{
    public static readonly Color TabChosenColor = new(1f, 0.92156863f, 0.015686275f, 1f);

    public List<GarmentChoice> buttonTemplatePairs = new();
    public List<ToolTab> panelButtonPairs = new();
    public DesignSelectionPanelUI? designUI;
    public Camera? captureCamera;

    /// <summary>The camera the player looks through while designing; the pointer paints along its rays.</summary>
    public Camera? viewCamera;

    public Transform? designObjectParent;
    public GameObject? shirtTemplate;
    public string outfitImageTemplate = TemplatePaths.DesignOutfitEntry;
    public OutfitData? outfitDtaSO;
    public Slider? designObjectRotation_Slider;
    public Transform? content;
    public List<Sprite> outfitIconsList = new();
    public Button? save_Btn;
    public Button? closeDesignPanel_Btn;
    public Button? fill_Btn;
    public PaintArea? paintArea;
    public Text? noticeText;
    public GameObject? designGO;
    public GameObject? currentDesignGO;
    public PaintableTexture? paintable;
    public int imageWidth = 61;
    public int imageHeight = 77;
    public string designedObjectName = "";
    public string outfitName = "";
    public int materialCounter;

    [NotCloned]
    private bool _wired;

    [NotCloned]
    private bool _stroking;

    [NotCloned]
    private List<(GameObject go, bool wasActive)>? _hiddenList;

    private List<(GameObject go, bool wasActive)> _hidden => _hiddenList ??= new();

    [NotCloned]
    private CanvasGroup? _fadedDelivery;

    protected override void OnEnable()
    {
        EventsManager.OnEnableSaveBtn += EnableSaveButton;
        EventsManager.OnUpdateInstruction += ShowNotice;
        RefreshIcons();
        HideShopPanels();
        if (save_Btn != null) save_Btn.gameObject.SetActive(true);
        if (noticeText != null) noticeText.text = "";
    }

    protected override void OnDisable()
    {
        EventsManager.OnEnableSaveBtn -= EnableSaveButton;
        EventsManager.OnUpdateInstruction -= ShowNotice;
        _stroking = false;
        RestoreShopPanels();
    }

    protected override void Start()
    {
        outfitDtaSO ??= OutfitData.Default;
        string defaultName = shirtTemplate != null ? shirtTemplate.name : "";
        string last = PlayerPrefs.GetString(DesignFiles.LastGarmentKey, defaultName);
        var chosen = FindGarment(last).OrNull() ?? shirtTemplate;
        if (chosen != null) SpawnObject(chosen);
        materialCounter = PlayerPrefs.GetInt(DesignFiles.MaterialCounterKey, 0);
        if (panelButtonPairs.Count > 0) ShowPanel(panelButtonPairs[0].panel);
        if (designObjectRotation_Slider != null)
        {
            designObjectRotation_Slider.minValue = 0f;
            designObjectRotation_Slider.maxValue = 1f;
        }
        if (_wired) return;
        _wired = true;
        foreach (var tab in panelButtonPairs)
        {
            var panel = tab.panel;
            if (tab.button != null) tab.button.onClick.AddListener(() => ShowPanel(panel));
        }
        if (save_Btn != null) save_Btn.onClick.AddListener(SavePNG);
        if (closeDesignPanel_Btn != null) closeDesignPanel_Btn.onClick.AddListener(CloseDesignPanel);
        if (fill_Btn != null) fill_Btn.onClick.AddListener(FillWithBrushColour);
        foreach (var pair in buttonTemplatePairs)
        {
            var template = pair.template;
            if (pair.button != null && template != null) pair.button.onClick.AddListener(() => SpawnObject(template));
        }
        if (designObjectRotation_Slider != null) designObjectRotation_Slider.onValueChanged.AddListener(RotateDesign);
        if (paintArea != null)
        {
            paintArea.onPress.AddListener(p => PaintAt(p, true));
            paintArea.onDrag.AddListener(p => PaintAt(p, false));
            paintArea.onRelease.AddListener(() => _stroking = false);
        }
    }

    private GameObject? FindGarment(string name)
    {
        foreach (var pair in buttonTemplatePairs)
        {
            if (pair.template != null && pair.template.name == name) return pair.template;
        }
        return null;
    }

    /// <summary>A fresh plain garment of the template on the turntable, in place of the one there.</summary>
    public void SpawnObject(GameObject template)
    {
        if (template == null) return;
        if (currentDesignGO != null) EngineObject.Destroy(currentDesignGO);
        var go = EngineObject.Instantiate(template, designObjectParent);
        go.name = template.name;
        go.SetActive(true);
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotation = Quaternion.Identity;
        designGO = template;
        currentDesignGO = go;
        paintable = go.GetComponentInChildren<PaintableTexture>(true);
        if (paintable != null) paintable.Setup();
        designedObjectName = template.name;
        PlayerPrefs.SetString(DesignFiles.LastGarmentKey, template.name);
    }

    public void RotateDesign(float value)
    {
        if (designObjectParent != null) designObjectParent.localEulerAngles = new Vector3(0f, value * 360f, 0f);
    }

    public void ShowPanel(GameObject? panel)
    {
        foreach (var tab in panelButtonPairs)
        {
            bool chosen = tab.panel == panel;
            if (tab.panel != null) tab.panel.SetActive(chosen);
            if (tab.tool != null) tab.tool.SetActive(chosen);
            if (tab.button == null) continue;
            var colour = chosen ? TabChosenColor : Color.white;
            foreach (var t in tab.button.GetComponentsInChildren<Text>(true)) t.color = colour;
            foreach (var img in tab.button.GetComponentsInChildren<Image>(true))
            {
                if (img.gameObject != tab.button.gameObject) img.color = colour;
            }
        }
        // Back at the tools, the design can be saved again.
        EnableSaveButton(true);
    }

    /// <summary>The painting tool armed now: the one shown under the open tab.</summary>
    public PaintTool? ActiveTool
    {
        get
        {
            foreach (var tab in panelButtonPairs)
            {
                if (tab.tool == null || !tab.tool.activeInHierarchy) continue;
                var tool = tab.tool.GetComponentInChildren<PaintTool>();
                if (tool != null) return tool;
            }
            return null;
        }
    }

    /// <summary>The pointer pressed or moved at a window position: paint where its ray meets the garment.</summary>
    public bool PaintAt(Vector2 screen, bool press)
    {
        var cam = viewCamera != null ? viewCamera : Camera.main;
        var tool = ActiveTool;
        if (cam == null || paintable == null || tool == null) return false;
        if (!paintable.Raycast(cam.ScreenPointToRay(screen), out var hit))
        {
            // Off the garment the stroke lifts, so coming back on does not draw a line across the gap.
            _stroking = false;
            return false;
        }
        bool start = press || !_stroking;
        _stroking = true;
        return tool.Apply(paintable, hit, start);
    }

    /// <summary>The whole garment in the brush's colour: a new ground to paint on.</summary>
    public void FillWithBrushColour()
    {
        if (paintable == null) return;
        var brush = GetComponentInChildren<PaintBrush>(true);
        paintable.baseColor = brush != null ? brush.color : Color.white;
        paintable.Clear();
        SFX.Instance.Play(SFX.Instance.click_clip);
    }

    public void EnableSaveButton(bool value)
    {
        if (save_Btn != null) save_Btn.gameObject.SetActive(value);
    }

    private void ShowNotice(string text)
    {
        if (noticeText != null) noticeText.text = text;
    }

    /// <summary>
    /// Saves the design on the turntable: its texture and material file first, then its icon, so a design never
    /// has an icon without its cloth (the two lists pair by position). Then the design goes on sale and a fresh
    /// garment of the same kind takes its place.
    /// </summary>
    public void SavePNG()
    {
        if (!TrySave(out string message))
        {
            ShowNotice(message);
            SFX.Instance.Play(SFX.Instance.warn_clip);
            return;
        }
        ShowNotice(message);
        SFX.Instance.Play(SFX.Instance.addToCartClick_clip);
        RefreshIcons();
        EventsManager.DoFireOnSaveData();
        var template = designGO;
        if (template != null) SpawnObject(template);
        else Log.Warn("Design room: the garment template is gone, so no fresh garment was put on the turntable");
        if (designUI != null)
        {
            designUI.gameObject.SetActive(false);
            designUI.gameObject.SetActive(true);
        }
    }

    private bool TrySave(out string message)
    {
        message = "";
        var icons = DesignFiles.IconsFolder;
        var materials = DesignFiles.MaterialsFolder;
        if (icons is null || materials is null)
        {
            Log.Warn("Design not saved: this game keeps no data folder");
            message = "This game cannot keep designs.";
            return false;
        }
        var png = paintable != null ? paintable.EncodePng() : null;
        if (paintable == null || png is null || string.IsNullOrEmpty(designedObjectName))
        {
            Log.Warn("Design not saved: there is no painted garment on the turntable");
            message = "Put a garment on the turntable first.";
            return false;
        }
        materialCounter = PlayerPrefs.GetInt(DesignFiles.MaterialCounterKey, materialCounter);
        string materialName = DesignFiles.MaterialName(designedObjectName, materialCounter);
        string texturePath = Path.Combine(materials, materialName + ".png");
        string jsonPath = Path.Combine(materials, materialName + DesignFiles.MaterialsSuffix);
        string iconPath = "";
        try
        {
            Directory.CreateDirectory(materials);
            Directory.CreateDirectory(icons);
            iconPath = Path.Combine(icons, DesignFiles.NextIconName(icons, designedObjectName));
            if (!Png.Save(texturePath, paintable.texture!)) throw new IOException("the texture could not be written");
            var list = new MaterialList();
            list.materials.Add(new MaterialData { shaderName = LoadCustomDesignData.StandardShader, texturePath = Path.GetFullPath(texturePath), materialName = materialName });
            WriteText(jsonPath, Json.Serialize(list));
            var icon = CaptureIcon();
            if (!Png.SaveRgba(iconPath, icon, imageWidth, imageHeight)) throw new IOException("the icon could not be written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Design not saved: " + e.Message);
            Remove(texturePath);
            Remove(jsonPath);
            message = "The design could not be saved: " + e.Message;
            return false;
        }
        materialCounter++;
        PlayerPrefs.SetInt(DesignFiles.MaterialCounterKey, materialCounter);
        outfitName = Path.GetFileNameWithoutExtension(iconPath);
        message = "Design saved! Order it from the list or on the laptop.";
        return true;
    }

    /// <summary>The icon: what the capture camera sees of the turntable, or, with no window to render it, the print on the tee's outline.</summary>
    private byte[] CaptureIcon()
    {
        byte[]? rgba = null;
        var capture = Runtime.Current.Rendering.Capture;
        if (capture is not null && captureCamera != null)
        {
            if (designObjectParent != null) captureCamera.transform.LookAt(designObjectParent.position);
            rgba = capture.Capture(captureCamera, imageWidth, imageHeight);
        }
        if (rgba is null || rgba.Length != imageWidth * imageHeight * 4) rgba = DesignArt.IconFromTexture(paintable!.texture, imageWidth, imageHeight).pixels;
        return rgba;
    }

    private static void WriteText(string path, string text)
    {
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    private static void Remove(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Could not remove the unfinished design file '" + path + "': " + e.Message);
        }
    }

    public void RefreshIcons()
    {
        outfitIconsList.Clear();
        var icons = EventsManager.DoFireGetIconList();
        if (icons is not null) outfitIconsList.AddRange(icons);
    }

    public void CloseDesignPanel()
    {
        var gm = EventsManager.DoFireGetGameplayManager();
        if (gm != null) gm.ShirtCustomizationSetActive(false);
        else gameObject.SetActive(false);
        if (ShopCanvas.ins != null) ShopCanvas.ins.ActivePanel(0, 0);
    }

    private void HideShopPanels()
    {
        _hidden.Clear();
        // The top bar would show through the studio's upper corners, so it goes as a whole, speed button and all.
        var top = TopBarCanvas.ins;
        if (top != null) Hide(top.gameObject);
        var gen = EventsManager.DoFireGetGameplayManager().OrNull()?.uiManager.OrNull()?.genCanvasObject;
        if (gen != null) Hide(gen);
        var deliveries = DeliveryManager.instance;
        if (deliveries != null && deliveries.deliveries.Count > 0 && deliveries.deliveries[0] != null)
        {
            var d = deliveries.deliveries[0].gameObject;
            _fadedDelivery = d.GetComponent<CanvasGroup>();
            if (_fadedDelivery == null) _fadedDelivery = d.AddComponent<CanvasGroup>();
            _fadedDelivery.alpha = 0f;
            _fadedDelivery.blocksRaycasts = false;
        }
    }

    private void Hide(GameObject go)
    {
        _hidden.Add((go, go.activeSelf));
        go.SetActive(false);
    }

    private void RestoreShopPanels()
    {
        foreach (var (go, wasActive) in _hidden)
        {
            if (go != null) go.SetActive(wasActive);
        }
        _hidden.Clear();
        if (_fadedDelivery != null)
        {
            _fadedDelivery.alpha = 1f;
            _fadedDelivery.blocksRaycasts = true;
        }
        _fadedDelivery = null;
    }
}
