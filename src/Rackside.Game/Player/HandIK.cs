/*
 * Steers the hands in the animator's IK callback, setting each hand's weights and pose from its
 * own flag and target. EnableHandIK and DisableHandIK only change the flags, so their effect
 * appears at the next OnAnimatorIK call.
 */
using Rackside.Engine;

namespace Rackside.Game;

/// <summary>Puts a model's hands on targets (the restocker's hands on the carried stack).</summary>
public partial class HandIK : Component, IAnimatorIKHandler
{
    public Animator? animator;
    public bool activeRightHand;
    public bool activeLeftHand;
    public Transform? rightHandTarget;
    public Transform? leftHandTarget;

    protected override void Awake() => animator = animator.OrNull() ?? GetComponent<Animator>();

    public void EnableHandIK()
    {
        activeRightHand = true;
        activeLeftHand = true;
    }

    public void DisableHandIK()
    {
        activeRightHand = false;
        activeLeftHand = false;
    }

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        Hand(AvatarIKGoal.RightHand, activeRightHand, rightHandTarget);
        Hand(AvatarIKGoal.LeftHand, activeLeftHand, leftHandTarget);
    }

    private void Hand(AvatarIKGoal goal, bool active, Transform? target)
    {
        // A hand without a target is treated as inactive, so enabling both flags with only one
        // target set moves just that hand.
        if (active && target != null)
        {
            animator!.SetIKPositionWeight(goal, 1f);
            animator.SetIKRotationWeight(goal, 1f);
            animator.SetIKPosition(goal, target.position);
            animator.SetIKRotation(goal, target.rotation);
        }
        else
        {
            // Zero weights hand control back to the animation; without them the last full weight
            // could keep the hand on its old target.
            animator!.SetIKPositionWeight(goal, 0f);
            animator.SetIKRotationWeight(goal, 0f);
        }
    }
}
