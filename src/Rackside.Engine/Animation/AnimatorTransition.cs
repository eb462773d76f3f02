namespace Rackside.Engine.Animation;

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
