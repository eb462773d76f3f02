using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Marks a full-screen panel (laptop shop, price editor, payment, hiring, pause): while one is shown the player
/// works with the pointer, so the host frees the cursor.
/// </summary>
public sealed class ModalPanel : Component
{
    private static readonly List<ModalPanel> Open = new();

    public static bool AnyOpen => Open.Count > 0;

    protected override void OnEnable() => Open.Add(this);

    protected override void OnDisable() => Open.Remove(this);

    internal static void ResetAll() => Open.Clear();
}
