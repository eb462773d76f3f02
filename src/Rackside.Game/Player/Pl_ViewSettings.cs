using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Keeps the player's camera at the field of view chosen in the settings, also while the panel is open.</summary>
public partial class Pl_ViewSettings : Component
{
    [NotCloned] private int _seen = -1;

    protected override void LateUpdate()
    {
        if (_seen == PlayerSettings.Version) return;
        _seen = PlayerSettings.Version;
        var cam = GetComponent<Camera>();
        if (cam != null) cam.fieldOfView = PlayerSettings.FieldOfView;
    }
}
