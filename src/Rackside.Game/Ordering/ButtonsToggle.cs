/*
 * Shows one tab's panel and selection mark at a time. Awake wires each button to pass its index to
 * ButtonPress, which switches the marks and panels off before switching the chosen pair on.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A row of tabs: tab i is button i with selection mark i and panel i.</summary>
public partial class ButtonsToggle : Component
{
    public Button[] buttons = Array.Empty<Button>();
    public GameObject[] highlighters = Array.Empty<GameObject>();
    public GameObject[] panels = Array.Empty<GameObject>();

    [NotCloned]
    private bool _wired;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        for (int i = 0; i < buttons.Length; i++)
        {
            // A for loop shares one i between its passes, so a listener capturing i would send
            // buttons.Length on every click; this copy keeps its own index.
            int id = i;
            buttons[i].onClick.AddListener(() =>
            {
                ButtonPress(id);
                SFX.Instance.Play(SFX.Instance.click_clip);
            });
        }
    }

    public void ButtonPress(int id)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            if (i < highlighters.Length && highlighters[i] != null) highlighters[i].SetActive(false);
            if (panels[i] != null) panels[i].SetActive(false);
        }
        if (id >= 0 && id < highlighters.Length && highlighters[id] != null) highlighters[id].SetActive(true);
        if (id >= 0 && id < panels.Length && panels[id] != null) panels[id].SetActive(true);
        // The tutorial moves on only for tab 1 of a row whose second panel has this name prefix,
        // so rows with other panels leave the step alone.
        if (id == 1 && DB.TutorialStep == TutorialSteps.OpenFurnitureTab && panels.Length > 1 && panels[1].name.StartsWith("Store_Fur", StringComparison.Ordinal)) DB.TutorialStep = TutorialSteps.AddFurnitureToCart;
    }
}
