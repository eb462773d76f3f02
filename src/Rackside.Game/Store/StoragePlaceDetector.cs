using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The footprint of a furniture piece being moved: a trigger volume the size of the piece that turns the
/// outline bad while anything solid stands in it, and holds the piece's orientation while it is carried.
/// </summary>
public partial class StoragePlaceDetector : Component
{
    /// <summary>World orientation of the carried piece, degrees; kept from one move to the next.</summary>
    public Vector3 worldRotation;

    public Color goodColor = new(0.2f, 0.85f, 0.3f, 1f);

    public Color badColor = new(0.95f, 0.2f, 0.15f, 1f);

    /// <summary>The footprint outline on the floor.</summary>
    public GameObject? boundaryLine;

    [NotCloned] public Transform? storageTrans;

    public Highlighter? highlighter;

    [NotCloned] public bool isActive;

    /// <summary>Starts showing the footprint for the piece.</summary>
    public void Activate(Transform piece)
    {
        storageTrans = piece;
        isActive = true;
        gameObject.SetActive(true);
        if (boundaryLine) boundaryLine!.SetActive(true);
        if (highlighter != null) highlighter.SetOverlayColor(goodColor);
        ApplyRotation();
    }

    public void Deactivate()
    {
        isActive = false;
        if (boundaryLine) boundaryLine!.SetActive(false);
        if (highlighter != null) highlighter.SetOverlayColor(goodColor);
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (isActive) ApplyRotation();
    }

    private void ApplyRotation()
    {
        if (storageTrans != null) storageTrans.rotation = Quat.Euler(worldRotation);
    }

    /// <summary>A quarter turn: right turns clockwise seen from above (yaw −90), left the other way.</summary>
    public void RotateStorage(bool isRight)
    {
        float yaw = worldRotation.Y + (isRight ? -90f : 90f);
        yaw %= 360f;
        if (yaw < 0f) yaw += 360f;
        worldRotation = new Vector3(worldRotation.X, yaw, worldRotation.Z);
        ApplyRotation();
        StoreSfx.Play(s => s.storageRot_clip);
    }

    // The piece's own parts, other triggers and the floor never block a placement.
    private bool Blocks(Collider other)
    {
        if (!isActive || other == null || other.isTrigger) return false;
        if (storageTrans != null && (other.transform == storageTrans || other.transform.IsChildOf(storageTrans))) return false;
        return other.gameObject.layer != LayerMask.NameToLayer("Ground");
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnTriggerStay(Collider other)
    {
        if (!Blocks(other)) return;
        if (highlighter != null) highlighter.SetOverlayColor(badColor);
        EventsManager.DoFireUpdatePlaceStorageUI(false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Blocks(other)) return;
        if (highlighter != null) highlighter.SetOverlayColor(goodColor);
        EventsManager.DoFireUpdatePlaceStorageUI(true);
    }
}
