using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// The mop stand's moving part (the bucket's wringer lever): it lifts when the mop is taken out and drops back
/// at once when the mop is put back.
/// </summary>
public partial class StandAnimation : Component
{
    public Transform? objectToAnimate;
    public Vector3 endPos;
    public Vector3 endRotation;
    public Vector3 start_Position;
    public Vector3 start_Rotation;
    [NotCloned] public Coroutine? Cor_Lerp;

    /// <summary>The tool that rests on this stand; taking it in hand lifts the part.</summary>
    public StoreItem? tool;

    public const float LiftTime = 0.25f;

    protected override void OnEnable() => EventsManager.OnItemPickSingle += OnItemPicked;

    protected override void OnDisable() => EventsManager.OnItemPickSingle -= OnItemPicked;

    protected override void Start()
    {
        if (objectToAnimate == null) return;
        start_Position = objectToAnimate.localPosition;
        var e = objectToAnimate.localEulerAngles;
        start_Rotation = new Vector3(Mathf.Repeat(e.X, 360f), Mathf.Repeat(e.Y, 360f), Mathf.Repeat(e.Z, 360f));
    }

    private void OnItemPicked(PickableItem item)
    {
        if (tool != null && item != null && item.GetComponent<StoreItem>() == tool) StartLerping();
    }

    public Transform? GetAnimatingObject() => objectToAnimate;

    public void StartLerping() => Restart(endPos, endRotation, LiftTime);

    // Back at rest on the next frame.
    public void ResetLerping() => Restart(start_Position, start_Rotation, 0.0001f);

    private void Restart(Vector3 position, Vector3 euler, float duration)
    {
        if (objectToAnimate == null) return;
        if (Cor_Lerp != null) StopCoroutine(Cor_Lerp);
        Cor_Lerp = StartCoroutine(CorLerp(position, Quat.Euler(euler), duration));
    }

    private IEnumerator CorLerp(Vector3 position, Quaternion rotation, float duration)
    {
        var part = objectToAnimate!;
        var fromPos = part.localPosition;
        var fromRot = part.localRotation;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            elapsed += Time.deltaTime;
            float f = Mathf.Clamp01(elapsed / duration);
            part.localPosition = Vector3.Lerp(fromPos, position, f);
            part.localRotation = Quat.Slerp(fromRot, rotation, f);
            yield return null;
        }
        Cor_Lerp = null;
    }
}
