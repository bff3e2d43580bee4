using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd;

/// <summary>The four limbs a character's inverse-kinematics pass can pin.</summary>
public enum AvatarIKGoal { LeftFoot, RightFoot, LeftHand, RightHand }

/// <summary>Something that takes part in a character animator's inverse-kinematics pass.</summary>
public interface IAnimatorIkHandler
{
    void OnAnimatorIK(int layerIndex);
}

/// <summary>
/// The inverse-kinematics side of a character's animation: goals and weights for the limbs and the
/// gaze, set afresh in each pass by the handlers on the same object and read by the character's pose.
/// The pass runs once a frame, after the frame's movement.
/// </summary>
public sealed class CharacterAnimator : Behaviour
{
    private readonly Goal[] _goals = new Goal[4];

    public float LookAtWeight { get; private set; }
    public Vector3 LookAtPosition { get; private set; }

    public void SetLookAtWeight(float weight) => LookAtWeight = Math.Clamp(weight, 0f, 1f);
    public void SetLookAtPosition(Vector3 position) => LookAtPosition = position;
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].PositionWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => _goals[(int)goal].RotationWeight = Math.Clamp(weight, 0f, 1f);
    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => _goals[(int)goal].Position = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => _goals[(int)goal].Rotation = rotation;
    public float GetIKPositionWeight(AvatarIKGoal goal) => _goals[(int)goal].PositionWeight;
    public float GetIKRotationWeight(AvatarIKGoal goal) => _goals[(int)goal].RotationWeight;
    public Vector3 GetIKPosition(AvatarIKGoal goal) => _goals[(int)goal].Position;
    public Quaternion GetIKRotation(AvatarIKGoal goal) => _goals[(int)goal].Rotation;

    /// <summary>Runs one pass: the weights start at 0, so a goal nobody sets leaves that limb to the animation.</summary>
    public void RunIkPass(int layerIndex = 0)
    {
        Array.Clear(_goals);
        for (var i = 0; i < _goals.Length; i++) _goals[i].Rotation = Quaternion.Identity;
        LookAtWeight = 0f;
        // Walked by index: the pass runs every frame for every figure and must not allocate.
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimatorIkHandler handler || handler is Behaviour { Enabled: false } || !components[i].IsAlive) continue;
            try
            {
                handler.OnAnimatorIK(layerIndex);
            }
            catch (Exception ex)
            {
                Runtime.Log.Error($"Exception in the IK pass of '{Name}'", ex);
            }
        }
    }

    protected override void LateUpdate() => RunIkPass();

    private struct Goal
    {
        public float PositionWeight, RotationWeight;
        public Vector3 Position;
        public Quaternion Rotation;
    }
}

/// <summary>Pins a character's hands, feet and gaze to target objects during its IK pass.</summary>
public sealed class GenericIks : Behaviour, IAnimatorIkHandler
{
    public CharacterAnimator? animator;

    /// <summary>Inverse kinematics are applied only while true.</summary>
    public bool doNow = true;

    public Transform? leftHandIK;
    public Transform? rightHandIK;
    public Transform? leftFootIK;
    public Transform? rightFootIK;
    public Transform? HEAD_IK;

    /// <summary>Kept for scene data; no operation reads it.</summary>
    public bool MAINPLAYER;

    public void setAnim(CharacterAnimator anim1) => animator = anim1;

    public void changePlayer() { }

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

    private void Pin(AvatarIKGoal goal, Transform? target)
    {
        if (target is null) return;
        animator!.SetIKPositionWeight(goal, 1f);
        animator.SetIKRotationWeight(goal, 1f);
        animator.SetIKPosition(goal, target.Position);
        animator.SetIKRotation(goal, target.Rotation);
    }
}
