using Rackside.Engine;

namespace Rackside.Game;

/// <summary>A worker's caption over its head, shown and hidden as a whole.</summary>
public partial class WorkerThoughtBubble : Component
{
    public WorldLabel? label;

    public void SetText(string value)
    {
        if (label != null) label.text = value;
    }

    public string Text => label != null ? label.text : "";

    public void Show(bool visible) => gameObject.SetActive(visible);

    public bool IsShown => gameObject.activeSelf;
}
