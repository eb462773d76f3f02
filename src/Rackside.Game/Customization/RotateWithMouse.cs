using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Turns the preview bag while the pointer is held and dragged sideways over the area around it. The design panel
/// switches the walking controls off, so it reads the pointer as the panel's.
/// </summary>
public partial class RotateWithMouse : Component
{
    /// <summary>Pixels are counted as on a 1080-line screen, a tenth of a unit each, so a drag turns alike at any size.</summary>
    private const float UnitsPerReferencePixel = 0.1f;

    public float rotationSpeed = 500f;
    public Camera? cam;
    public Collider? rotationAreaCollider;

    [NotCloned] private bool _tracking;
    [NotCloned] private Vector2 _last;

    protected override void OnDisable() => _tracking = false;

    protected override void Update()
    {
        if (!Pointer.heldOnPanel)
        {
            _tracking = false;
            return;
        }
        var at = Pointer.position;
        float moved = _tracking ? at.X - _last.X : 0f;
        _tracking = true;
        _last = at;
        if (moved == 0f || cam == null || rotationAreaCollider == null) return;
        var ray = cam.ScreenPointToRay(at);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity, LayerMask.Everything, QueryTriggerInteraction.Collide)) return;
        if (!ReferenceEquals(hit.collider, rotationAreaCollider)) return;
        float height = Screen.height > 0 ? Screen.height : 1080f;
        float units = moved * (1080f / height) * UnitsPerReferencePixel;
        transform.Rotate(new Vector3(0f, rotationSpeed * -units * Time.deltaTime, 0f));
    }
}
