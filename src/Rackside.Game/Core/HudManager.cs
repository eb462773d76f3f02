using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The on-screen marker system: markers (HudMarker components on objects) are drawn by the host from the
/// player's camera; this keeps which camera and player they follow, and switches all markers at once.
/// </summary>
public partial class HudManager : Component
{
    public Camera? playerCamera;
    public Transform? player;

    public static HudManager? Current { get; private set; }

    public void SetData(Camera? camera, Transform? playerTransform)
    {
        playerCamera = camera;
        player = playerTransform;
    }

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (Current == this) Current = null;
    }

    /// <summary>True when markers should be drawn (the system exists, is enabled and follows a camera).</summary>
    public static bool MarkersVisible => Current != null && Current.isActiveAndEnabled && Current.playerCamera != null;
}
