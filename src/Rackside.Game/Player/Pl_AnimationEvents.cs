using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Receives the moments marked in the player's clips.</summary>
public partial class Pl_AnimationEvents : Component
{
    public Pl_AnimController? p_AnimController;
    public Pl_InteractionsManager? p_InteractionsManager;

    protected override void Start()
    {
        if (p_AnimController == null) p_AnimController = GetComponentInParent<Pl_AnimController>();
        if (p_InteractionsManager == null) p_InteractionsManager = GetComponentInParent<Pl_InteractionsManager>();
    }

    public void SayNoDisable() => p_AnimController.OrNull()?.SayNoActive(false);

    public void ItemThrow() => p_InteractionsManager.OrNull()?.ItemThrow();

    // The pick moment needs nothing: the pick itself already happened on the press.
    public void ItemPick()
    {
    }
}
