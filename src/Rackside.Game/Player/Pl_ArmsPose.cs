/*
 * Moves the arm transforms by code, with the animator serving only as a source of parameters,
 * states and layer weights. Rest records the built pose once, and LateUpdate then writes each pose
 * from that record, so offsets never add up from frame to frame. The layer indices come from
 * Pl_AnimController, and a missing layer counts as no movement.
 */
using System.Numerics;
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>
/// Poses the first-person arms from the player's animator: a bob while walking, the right arm's swing in the
/// "Throw" state, fists closing with the fist layer's weight and a side-to-side shake in the head layer's "No".
/// </summary>
public partial class Pl_ArmsPose : Component
{
    public Animator? anim;
    public Transform? armsRoot;
    public Transform? rightArm;
    public Transform? leftArm;
    public Transform? rightFingers;
    public Transform? leftFingers;

    [NotCloned] private Vector3 _rootRest;
    [NotCloned] private Quaternion _rightRest;
    [NotCloned] private Quaternion _leftRest;
    [NotCloned] private bool _rested;
    [NotCloned] private float _bobPhase;

    protected override void Start()
    {
        if (anim == null) anim = GetComponent<Animator>();
        Rest();
    }

    private void Rest()
    {
        // A second capture would take an already swung arm as the resting pose.
        if (_rested) return;
        _rested = true;
        if (armsRoot != null) _rootRest = armsRoot.localPosition;
        if (rightArm != null) _rightRest = rightArm.localRotation;
        if (leftArm != null) _leftRest = leftArm.localRotation;
    }

    protected override void LateUpdate()
    {
        if (anim == null) return;
        Rest();
        bool walking = anim.GetBool("isWalking");
        // Adding up the phase keeps the wave unbroken when the speed changes: WalkSpeed 0.5
        // advances it by 9 radians a second, 1 by 12.
        if (walking) _bobPhase += Time.deltaTime * (6f + 6f * anim.GetFloat("WalkSpeed"));
        else _bobPhase = 0f;
        // Players who feel sick with it switch the bob and sway off in the settings.
        bool moving = walking && PlayerSettings.CameraSway;
        float bob = moving ? MathF.Sin(_bobPhase) * 0.012f : 0f;
        float sway = moving ? MathF.Cos(_bobPhase * 0.5f) * 0.008f : 0f;

        float shake = 0f;
        if (anim.layerCount > Pl_AnimController.HeadLayer)
        {
            var head = anim.GetCurrentAnimatorStateInfo(Pl_AnimController.HeadLayer);
            // Six half turns make three full shakes over the state, up to 10 degrees each way at
            // full layer weight.
            if (head.IsName("No")) shake = MathF.Sin(head.normalizedTime * MathF.PI * 6f) * 10f * anim.GetLayerWeight(Pl_AnimController.HeadLayer);
        }
        if (armsRoot != null)
        {
            armsRoot.localPosition = _rootRest + new Vector3(sway, bob, 0f);
            armsRoot.localEulerAngles = new Vector3(0f, shake, 0f);
        }

        float swing = 0f;
        if (anim.layerCount > Pl_AnimController.ThrowLayer)
        {
            var t = anim.GetCurrentAnimatorStateInfo(Pl_AnimController.ThrowLayer);
            // The sine rises from 0 to 1 at half time and falls back to 0; the clamp stops a time
            // past 1 from swinging the arm backwards.
            if (t.IsName("Throw")) swing = MathF.Sin(Mathf.Clamp01(t.normalizedTime) * MathF.PI);
        }
        if (rightArm != null) rightArm.localRotation = _rightRest * Quat.Euler(-55f * swing, -10f * swing, 0f);
        if (leftArm != null) leftArm.localRotation = _leftRest;

        float fist = anim.layerCount > Pl_AnimController.FistLayer ? anim.GetLayerWeight(Pl_AnimController.FistLayer) : 0f;
        Curl(rightFingers, fist);
        Curl(leftFingers, fist);
    }

    private static void Curl(Transform? fingers, float amount)
    {
        if (fingers == null) return;
        // Amount 1 bends the fingers 85 degrees and shortens them to 0.65 of their length.
        fingers.localEulerAngles = new Vector3(85f * amount, 0f, 0f);
        fingers.localScale = new Vector3(1f, 1f, 1f - 0.35f * amount);
    }
}
