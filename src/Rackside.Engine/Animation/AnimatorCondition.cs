namespace Rackside.Engine.Animation;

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
