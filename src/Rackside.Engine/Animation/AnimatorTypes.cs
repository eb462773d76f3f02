using System.Numerics;

namespace Rackside.Engine;

public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}

/// <summary>Components of an animated object implement this to place hands and feet after each animator step.</summary>
public interface IAnimatorIKHandler
{
    void OnAnimatorIK(int layerIndex);
}

public enum AnimatorConditionMode
{
    /// <summary>Bool parameter is true.</summary>
    If,

    /// <summary>Bool parameter is false.</summary>
    IfNot,

    /// <summary>Float (or int) parameter above the threshold.</summary>
    Greater,

    /// <summary>Float (or int) parameter below the threshold.</summary>
    Less,

    /// <summary>Int parameter equal to the threshold.</summary>
    Equals,

    /// <summary>Int parameter different from the threshold.</summary>
    NotEqual,

    /// <summary>Trigger set; taking the transition consumes it.</summary>
    Trigger,
}

/// <summary>One test a transition makes on the animator's parameters.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
{
    public static AnimatorCondition BoolEquals(string parameter, bool value) => new(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, parameter);

    public static AnimatorCondition TriggerSet(string parameter) => new(AnimatorConditionMode.Trigger, parameter);

    public static AnimatorCondition FloatGreater(string parameter, float threshold) => new(AnimatorConditionMode.Greater, parameter, threshold);

    public static AnimatorCondition FloatLess(string parameter, float threshold) => new(AnimatorConditionMode.Less, parameter, threshold);

    public static AnimatorCondition IntEquals(string parameter, int value) => new(AnimatorConditionMode.Equals, parameter, value);

    public static AnimatorCondition IntNotEqual(string parameter, int value) => new(AnimatorConditionMode.NotEqual, parameter, value);
}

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

/// <summary>A move from one state (or any, when <see cref="fromState"/> is -1) to another when its conditions hold.</summary>
[Serializable]
public sealed class AnimatorTransition
{
    public int fromState = -1;
    public int toState;
    public List<AnimatorCondition> conditions = new(1);

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration = 0.25f;

    /// <summary>With an exit time the transition also waits until the source state's normalized time reaches it.</summary>
    public bool hasExitTime;
    public float exitTime = 1f;
}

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
        current = defaultState;
        time = 0f;
        next = -1;
        nextTime = 0f;
        fadeDuration = 0f;
        fadeElapsed = 0f;
    }
}

internal struct IKGoalState
{
    public Vector3 position;
    public Quaternion rotation;
    public float positionWeight;
    public float rotationWeight;
}
