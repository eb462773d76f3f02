/*
 * Advances a slider a little in each LateUpdate and, once it reaches 0.99, either loads
 * SceneToLoad or hides its own object, depending on loadScene. OnEnable resets the flags and the
 * slider, so the same object can be shown again.
 */
using System.Globalization;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>The loading bar: fills up with a tip on show, then loads the next scene.</summary>
public partial class Loading : Component
{
    public Slider? loadingSlider;
    public Text? versionTxt;
    public Text? instructText;
    public Text? loadingTxt;
    public bool loadScene = true;
    public string SceneToLoad = "Gameplay";
    public float fillSpeed = 1f;
    public List<string> instructions = new();
    public bool filling = true;
    public bool isSceneLoading;
    public int insNumber;

    [NotCloned] private bool _loadNextFrame;

    protected override void OnEnable()
    {
        filling = true;
        isSceneLoading = false;
        _loadNextFrame = false;
        if (loadingSlider != null) loadingSlider.value = 0f;
        if (versionTxt != null) versionTxt.text = "v" + Application.version;
        // An empty list leaves the text untouched. With one or two tips the upper bound is held at
        // 1 instead of dropping to -1 or 0.
        if (instructions.Count > 0)
        {
            // Never one of the last two tips.
            insNumber = Rng.Range(0, Math.Max(1, instructions.Count - 2));
            if (instructText != null) instructText.text = "<color=#D95C40>Tip:</color> " + instructions[insNumber];
        }
        Time.timeScale = 1f;
    }

    protected override void LateUpdate()
    {
        if (isSceneLoading) return;
        if (_loadNextFrame)
        {
            isSceneLoading = true;
            Time.timeScale = 1f;
            if (loadScene) SceneManager.LoadScene(SceneToLoad);
            else gameObject.SetActive(false);
            return;
        }
        if (!filling || loadingSlider == null) return;
        // The step is the same in each call: with fixedDeltaTime 0.02 and fillSpeed 50 it is 0.01,
        // about 99 calls to the threshold.
        loadingSlider.value += Time.fixedDeltaTime / 100f * fillSpeed;
        if (loadingTxt != null) loadingTxt.text = (loadingSlider.value * 100f).ToString("0", CultureInfo.CurrentCulture) + "%";
        if (loadingSlider.value >= 0.99f)
        {
            // The load waits for the next LateUpdate, after the final percentage has been written.
            filling = false;
            _loadNextFrame = true;
        }
    }
}
