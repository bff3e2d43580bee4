using System.Numerics;
using TransitDrive.Engine.Core;

namespace TransitDrive.Game.FrontEnd;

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
