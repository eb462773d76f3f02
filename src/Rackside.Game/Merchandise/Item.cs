using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Base of every object the player can aim at and use.</summary>
public abstract partial class Item : Component, IInteractable
{
    /// <summary>Caption shown under the crosshair while aimed at.</summary>
    public string infoName = "";

    /// <summary>Instruction line shown while aimed at.</summary>
    public string instruction = "";

    /// <summary>The outline shown while this object is aimed at.</summary>
    public Highlighter? highlighter;

    /// <summary>The on-screen marker the tutorial and hints switch on.</summary>
    public GameObject? hudElement;

    /// <summary>Outline on or off.</summary>
    public abstract void SetHighlighter(bool activeStatus);

    /// <summary>The use action.</summary>
    public abstract void Interact();

    /// <summary>Shows or hides the on-screen marker.</summary>
    public virtual void SetHud(bool enable)
    {
        if (hudElement) hudElement!.SetActive(enable);
    }

    /// <summary>A message the player must see, on the instruction line.</summary>
    protected static void ShowInstruction(string text)
    {
        EventsManager.DOFireUpdateInstruction(text);
        EventsManager.DOFireEnableInstruction(true);
    }
}
