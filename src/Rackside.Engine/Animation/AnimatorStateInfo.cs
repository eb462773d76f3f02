namespace Rackside.Engine.Animation;

/// <summary>Where a layer stands: the state it plays and, while cross-fading, the one it fades into.</summary>
public struct AnimatorStateInfo
{
    public string name;
    public float normalizedTime;
    public float length;
    public bool loop;
    public float speed;

    /// <summary>Whether this is a valid state at all (false for the "next" state when no transition runs).</summary>
    public readonly bool isValid => name is not null;

    public readonly bool IsName(string stateName) => name is not null && name == stateName;

    public override readonly string ToString() => name is null ? "(none)" : $"{name} @ {normalizedTime:0.###}";
}

/// <summary>
/// What the renderer needs to pose a procedural model for one layer: the playing state and its phase, the state
/// being faded in and its phase, and how far the fade has gone. Phases are in [0, 1] (wrapped for loops, held at 1
/// after a single pass).
/// </summary>
public readonly record struct AnimatorStateBlend(
    float layerWeight,
    string? currentState,
    float currentNormalizedTime,
    float currentPhase,
    string? nextState,
    float nextNormalizedTime,
    float nextPhase,
    float blend)
{
    public bool inTransition => nextState is not null;
}
