namespace Rackside.Engine.Animation;

/// <summary>A named state of a layer: how long one pass lasts and whether it loops.</summary>
[Serializable]
public sealed class AnimatorState
{
    public string name = "";
    public float length = 1f;
    public bool loop;

    /// <summary>Playback rate of this state on top of the animator's speed.</summary>
    public float speed = 1f;
}
