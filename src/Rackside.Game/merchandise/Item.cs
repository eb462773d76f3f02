using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Base of every object the player can aim at and use.</summary>
public abstract partial class Item : Component, IInteractable
{
    /// <summary>Caption shown under the crosshair while aimed at.</summary>
    public string infoName = "";

    /// <summary>Instruction line shown while aimed at.</summary>
    public string instruction = "";

    /// <summary>Outline on or off.</summary>
    public abstract void SetHighlighter(bool activeStatus);

    /// <summary>The use action.</summary>
    public abstract void Interact();
}
