/*
 * Each late update reads the look-at and right-hand goals from the animator and eases the head's
 * yaw and the arm's rotation towards them. A goal with no weight leaves the rest pose as the
 * target, so both drift back instead of snapping.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd;

namespace TransitDrive.Game.Content;

/// <summary>
/// Turns the head and raises the right arm towards the goals the animator's IK pass collected.
/// Runs after the animator on the same object.
/// </summary>
public sealed class CharacterPose : Behaviour
{
    public const float MaxHeadTurn = 75f;
    public const float TurnRate = 6f;

    public CharacterAnimator? Animator { get; set; }
    public Transform? Head { get; set; }
    public Transform? RightArm { get; set; }

    protected override void LateUpdate()
    {
        if (Animator is null) return;
        // Exponential easing keeps the speed independent of frame rate: a step of 1/60 s gives 1 -
        // e^-0.1, about 0.095 of the remaining gap.
        var k = 1f - MathF.Exp(-TurnRate * Runtime.Time.DeltaTime);

        if (Head is not null)
        {
            var yaw = 0f;
            if (Animator.LookAtWeight > 0f)
            {
                var local = Transform.InverseTransformPoint(Animator.LookAtPosition);
                // Weight scales the clamped angle: a target at local (1, 0, -1) is 135 degrees,
                // clamped to 75, and weight 0.5 gives 37.5.
                yaw = Math.Clamp(MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, -MaxHeadTurn, MaxHeadTurn) * Animator.LookAtWeight;
            }
            // Blending needs a signed angle; going from 350 to 10 as plain numbers would swing the
            // head the long way round.
            var current = MathUtil.DeltaAngle(0, Head.LocalEulerAngles.Y);
            Head.LocalEulerAngles = new Vector3(0, current + (yaw - current) * k, 0);
        }

        if (RightArm is not null)
        {
            // Rest hangs straight down; a goal swings the arm about its shoulder to point at it.
            var target = Quaternion.Identity;
            var weight = Animator.GetIKPositionWeight(AvatarIKGoal.RightHand);
            if (weight > 0f)
            {
                // Subtracting the shoulder's local position is valid only while the arm is a
                // direct child of this transform.
                var dir = Transform.InverseTransformPoint(Animator.GetIKPosition(AvatarIKGoal.RightHand)) - RightArm.LocalPosition;
                if (dir.LengthSquared() > 1e-6f)
                    target = FromTo(-Vector3.UnitY, Vector3.Normalize(dir));
                target = Quaternion.Slerp(Quaternion.Identity, target, weight);
            }
            RightArm.LocalRotation = Quaternion.Slerp(RightArm.LocalRotation, target, k);
        }
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // Both inputs must be unit length. Parallel vectors give no usable axis to normalize; for
        // opposite ones X serves, being perpendicular to the arm's downward rest direction.
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
