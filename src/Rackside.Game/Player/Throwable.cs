using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Lets a carried object leave the player's hands: it flies along the view, harder the farther the player aims,
/// and passes through the player for a moment so it does not bounce off the body it left.
/// </summary>
public partial class Throwable : Component
{
    /// <summary>How long a thrown object ignores the player's capsule.</summary>
    public const float CollisionResetDelay = 1.5f;

    /// <summary>
    /// The fastest a thrown object leaves the hand, metres per second: a hard human throw. Faster, a small body
    /// would cross a wall or the floor between two physics steps.
    /// </summary>
    public const float MaxThrowSpeed = 9f;

    /// <summary>The aim distance when the ray hits nothing.</summary>
    public const float MaxAimDistance = 50f;

    public Transform? camTrans;
    public Vector3 startScale = Vector3.One;
    public Transform? throwStartPoint;
    public Collider? col;
    public Pl_Controller? p_Controller;
    public int throwDetectionMask = LayerMask.Everything;
    public Rigidbody? rb;
    public PickableItem? pickable;
    public Coroutine? collisionReset;

    private Pl_InteractionsManager? _manager;

    /// <summary>Remembers the player's pieces a throw needs; called by the pickable on its first frame.</summary>
    public void SetData(PickableItem pickableItem)
    {
        pickable = pickableItem;
        startScale = transform.localScale;
        col = GetComponent<Collider>();
        rb = pickableItem.rb.OrNull() ?? GetComponent<Rigidbody>();
        FindPlayer();
    }

    private void FindPlayer()
    {
        _manager = pickable.OrNull()?.p_InteractionsManager.OrNull() ?? EventsManager.GetPl_InteractionManager();
        if (_manager == null) return;
        p_Controller = _manager.GetComponent<Pl_Controller>();
        var detector = _manager.GetComponent<Pl_InteractionsDetector>();
        if (detector != null)
        {
            throwDetectionMask = detector.throwDetectionMask;
            camTrans = detector.fpsCamera;
        }
        if (camTrans == null) camTrans = p_Controller.OrNull()?.cameraTransform;
        throwStartPoint = _manager.throwStartPoint;
    }

    /// <summary>The impulse a throw gives: the aim distance times the throw force, along the view.</summary>
    public Vector3 AimImpulse(float throwForce)
    {
        if (camTrans == null) return Vector3.Zero;
        var fwd = camTrans.forward;
        float d = MaxAimDistance;
        if (Physics.Raycast(camTrans.position, fwd, out var hit, MaxAimDistance, throwDetectionMask, QueryTriggerInteraction.Ignore))
        {
            d = Vector3.Distance(camTrans.position, hit.point);
        }
        return fwd * (d * throwForce);
    }

    public void ThrowItem()
    {
        if (_manager == null || camTrans == null) FindPlayer();
        EventsManager.DoFireOnItemThrow(this);
        var clothe = pickable.OrNull()?.clotheData;
        Utilities.ChangeLayersRecursively(pickable.OrNull()?.meshContainer.OrNull() ?? transform, "Light");

        var worldRotation = transform.rotation;
        Transform? parent = clothe != null ? EventsManager.DOFireGetItemSpawner().OrNull()?.clotheDataParent : null;
        transform.SetParent(parent, false);
        transform.localScale = startScale;
        transform.position = throwStartPoint != null ? throwStartPoint.position : transform.position;
        transform.rotation = worldRotation;

        var playerCollider = p_Controller.OrNull()?.controller;
        if (col != null && playerCollider != null) Physics.IgnoreCollision(col, playerCollider, true);
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        }

        var impulse = AimImpulse(_manager.OrNull()?.throwForce ?? 5f);
        if (rb != null) impulse = CapImpulse(impulse, rb.mass);
        if (col != null) col.enabled = true;
        if (rb != null) rb.AddForce(impulse, ForceMode.Impulse);

        if (collisionReset is not null) StopCoroutine(collisionReset);
        collisionReset = StartCoroutine(ResetCollision(playerCollider));

        if (clothe != null) EventsManager.DoFireOnUpdateRestockerClotheList(clothe, true);
        SFX.Instance.Play(SFX.Instance.throwBox_clip);
    }

    /// <summary>The impulse, shortened so the launch speed stays within <see cref="MaxThrowSpeed"/>.</summary>
    public static Vector3 CapImpulse(Vector3 impulse, float mass)
    {
        float most = MaxThrowSpeed * mass;
        float length = impulse.Length();
        return length > most && length > 0f ? impulse * (most / length) : impulse;
    }

    private IEnumerator ResetCollision(Collider? playerCollider)
    {
        yield return new WaitForSeconds(CollisionResetDelay);
        collisionReset = null;
        if (col != null && playerCollider) Physics.IgnoreCollision(col, playerCollider!, false);
    }
}
