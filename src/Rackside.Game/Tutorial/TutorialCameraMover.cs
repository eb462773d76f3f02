/*
 * Turns the player towards a world position when EventsManager raises its rotate event.
 * RotateCamera converts the target into pitch and yaw, switches the player's control off and
 * starts CorLerp, which puts yaw on this body and pitch on the camera. Once the turn lands,
 * control comes back; a null target hands it back at once.
 */
using System.Collections;
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Turns the player's view towards a target for the tutorial, taking control away while it turns.</summary>
public partial class TutorialCameraMover : Component
{
    public Transform? p_camTrans;
    public Pl_Controller? p_Controller;
    [NotCloned] public Coroutine? Cor_Lerp;

    protected override void Awake()
    {
        p_Controller = GetComponent<Pl_Controller>();
        p_camTrans = p_Controller.OrNull()?.cameraTransform;
    }

    protected override void OnEnable() => EventsManager.OnTutRotatePlayerCamera += RotateCamera;

    protected override void OnDisable() => EventsManager.OnTutRotatePlayerCamera -= RotateCamera;

    public void RotateCamera(Transform? target)
    {
        // Looked up again here, in case Awake found no controller or camera.
        if (p_Controller == null) p_Controller = GetComponent<Pl_Controller>();
        if (p_camTrans == null) p_camTrans = p_Controller.OrNull()?.cameraTransform;
        if (target == null)
        {
            SetControl(true);
            return;
        }
        if (p_camTrans == null) return;
        SetControl(false);
        var look = Quat.ToEuler(Quat.LookRotation(target.position - p_camTrans.position));
        // Only one turn may run, or two coroutines would write the same angles each frame.
        if (Cor_Lerp is not null) StopCoroutine(Cor_Lerp);
        Cor_Lerp = StartCoroutine(CorLerp(look.X, look.Y));
    }

    private IEnumerator CorLerp(float pitch, float yaw)
    {
        float elapsed = 0f;
        while (elapsed < 0.9f)
        {
            elapsed += Time.deltaTime;
            // Each frame blends from the current angle, not the starting one, so the turn speeds
            // up; the lines after the loop set the exact angles.
            float t = Mathf.Clamp01(elapsed);
            var body = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(body.X, Mathf.Lerp(body.Y, yaw, t), body.Z);
            var cam = p_camTrans!.localEulerAngles;
            p_camTrans.localEulerAngles = new Vector3(Mathf.LerpAngle(cam.X, pitch, t), cam.Y, cam.Z);
            yield return null;
        }
        var b = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3(b.X, yaw, b.Z);
        var c = p_camTrans!.localEulerAngles;
        p_camTrans.localEulerAngles = new Vector3(pitch, c.Y, c.Z);
        // Pitch above 180 becomes its negative equal before the sign flips: 350 gives -10, so
        // rotation is 10. Without this hand-over the controller would keep its look angle from
        // before the turn.
        float p = pitch > 180f ? pitch - 360f : pitch;
        if (p_Controller != null) p_Controller.rotation = -p;
        Cor_Lerp = null;
        SetControl(true);
    }

    private void SetControl(bool on)
    {
        if (p_Controller == null) return;
        var cc = p_Controller.controller.OrNull() ?? GetComponent<CharacterController>();
        if (cc != null) cc.enabled = on;
        p_Controller.isControllable = on;
    }
}
