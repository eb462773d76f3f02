/*
 * Keeps a layer's states and transitions together with its play position, in which current and
 * next index the states list and -1 means none.
 */
namespace Rackside.Engine.Animation;

[Serializable]
internal sealed class AnimatorLayer
{
    public string name = "";
    public float weight = 1f;
    public float defaultWeight = 1f;
    public int defaultState = -1;
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    // Play state.
    public int current = -1;
    public float time;
    public int next = -1;
    public float nextTime;
    public float fadeDuration;
    public float fadeElapsed;

    /// <summary>
    /// Scans in list order, so the first of two equal names wins; an unknown name gives -1.
    /// </summary>
    public int IndexOf(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name == stateName) return i;
        }
        return -1;
    }

    public void Reset()
    {
        weight = defaultWeight;
        // With defaultState still -1, the layer ends up playing no state.
        current = defaultState;
        time = 0f;
        next = -1;
        nextTime = 0f;
        fadeDuration = 0f;
        fadeElapsed = 0f;
    }
}
