/*
 * Pulls a soldier's hands fully onto target transforms whenever the animator's goal pass calls in,
 * and zeroes the hand and look-at weights while ikActive is off.
 */
using Ironyard.Engine;
using Ironyard.Engine.Animation;

namespace Ironyard.Game.Combat.Enemies;

/// <summary>Puts a soldier's hands on their targets (the left hand on the gun's fore-end) in the animator's goal pass.</summary>
public class IK : Component, IAnimatorIK
{
    protected Animator? animator;
    public bool ikActive;
    public Transform? leftHandObj;
    public Transform? rightHandObj;

    /// <summary>
    /// Looked up once on the same object, so the Animator has to be added before this component, as
    /// the soldier template does.
    /// </summary>
    protected override void OnCreated() => animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        if (ikActive)
        {
            Goal(AvatarIKGoal.LeftHand, leftHandObj);
            Goal(AvatarIKGoal.RightHand, rightHandObj);
            return;
        }
        animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
        animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
        animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
        animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
        animator.SetLookAtWeight(0f);
    }

    private void Goal(AvatarIKGoal goal, Transform? target)
    {
        // A missing or destroyed target leaves this goal's weights and pose untouched, so one hand
        // can be driven alone, as with a gun's fore-end.
        if (target == null || !target.GameObject.IsAlive) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
