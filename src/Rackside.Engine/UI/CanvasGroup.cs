namespace Rackside.Engine.UI;

/// <summary>Fades a subtree and switches its pointer handling as a whole.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool interactable = true;
    public bool blocksRaycasts = true;

    /// <summary>Stops the walk up to outer groups, as a group nested in a faded panel sometimes needs.</summary>
    public bool ignoreParentGroups;
}
