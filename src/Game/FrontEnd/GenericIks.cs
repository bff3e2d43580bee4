/*
 * Copies the position and rotation of each assigned target onto the animator at full weight
 * whenever OnAnimatorIK is called, so moving a target object moves the limb pinned to it on the
 * next call.
 */
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd;

/// <summary>Pins a character's hands, feet and gaze to target objects during its IK pass.</summary>
public sealed class GenericIks : Behaviour, IAnimatorIkHandler
{
    #pragma warning disable IDE1006 // the design's names
    public CharacterAnimator? animator;

    /// <summary>Inverse kinematics are applied only while true.</summary>
    public bool doNow = true;

    public Transform? leftHandIK;
    public Transform? rightHandIK;
    public Transform? leftFootIK;
    public Transform? rightFootIK;
    #pragma warning restore IDE1006
    /// <summary>
    /// Steers the gaze by its position alone; unlike the limb targets, its rotation is not read.
    /// </summary>
    public Transform? HEAD_IK;

    /// <summary>Kept for scene data; no operation reads it.</summary>
    public bool MAINPLAYER;

    #pragma warning disable IDE1006 // the design's names
    public void setAnim(CharacterAnimator anim1) => animator = anim1;

    public void changePlayer() { }
    #pragma warning restore IDE1006

    /// <summary>
    /// The same goals are applied whichever layer the call is for.
    /// </summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (!doNow || animator is null) return;
        if (HEAD_IK is not null)
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(HEAD_IK.Position);
        }
        Pin(AvatarIKGoal.LeftHand, leftHandIK);
        Pin(AvatarIKGoal.RightHand, rightHandIK);
        Pin(AvatarIKGoal.LeftFoot, leftFootIK);
        Pin(AvatarIKGoal.RightFoot, rightFootIK);
    }

    /// <summary>
    /// A null target returns before any weight is touched, so that goal is neither set nor reset
    /// here. The animator needs no check because OnAnimatorIK, the sole caller, returns early when
    /// it is null.
    /// </summary>
    private void Pin(AvatarIKGoal goal, Transform? target)
    {
        if (target is null) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
