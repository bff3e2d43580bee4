using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.FrontEnd;

namespace TransitDrive.Game.Content;

/// <summary>
/// A passenger at a stop: body, head and arms on pivots, posed each frame from its IK goals, so
/// the head turns towards the vehicle and the first in the queue waves it down.
/// </summary>
public static class PassengerFigure
{
    public const float ShoulderDrop = 0.32f;

    public static GameObject Build(GameRuntime rt, GameObject parent, Vector3 feet, float yawDegrees, float height,
        Material cloth, Material skin, bool hails)
    {
        var root = rt.CreateObject("Passenger", parent);
        root.Transform.Position = feet;
        root.Transform.EulerAngles = new Vector3(0, yawDegrees, 0);

        var bodyHeight = height - 0.3f;
        rt.CreatePrimitive("Body", root, PrimitiveType.Cylinder, new Vector3(0, bodyHeight / 2f, 0), new Vector3(0.45f, bodyHeight, 0.4f), cloth);
        var head = Pivot(rt, root, "Head", new Vector3(0, height - 0.27f, 0));
        rt.CreatePrimitive("Face", head, PrimitiveType.Sphere, new Vector3(0, 0.15f, 0), new Vector3(0.28f, 0.3f, 0.28f), skin);
        // A nose shows which way the head turns.
        rt.CreatePrimitive("Nose", head, PrimitiveType.Box, new Vector3(0, 0.14f, 0.15f), new Vector3(0.05f, 0.06f, 0.06f), skin);

        var shoulderY = bodyHeight - 0.08f;
        var left = Pivot(rt, root, "Left arm", new Vector3(-0.28f, shoulderY, 0));
        var right = Pivot(rt, root, "Right arm", new Vector3(0.28f, shoulderY, 0));
        rt.CreatePrimitive("Sleeve", left, PrimitiveType.Box, new Vector3(0, -ShoulderDrop, 0), new Vector3(0.11f, 0.64f, 0.11f), cloth);
        rt.CreatePrimitive("Sleeve", right, PrimitiveType.Box, new Vector3(0, -ShoulderDrop, 0), new Vector3(0.11f, 0.64f, 0.11f), cloth);

        // Where a waving hand goes: up and a little forward of the right shoulder.
        var hail = Pivot(rt, root, "Hail point", new Vector3(0.45f, height + 0.35f, 0.25f));

        var gaze = root.AddComponent<PassengerGaze>(g => g.HailPoint = hails ? hail.Transform : null);
        var animator = root.AddComponent<CharacterAnimator>();
        root.AddComponent<GenericIks>(ik =>
        {
            ik.animator = animator;
            ik.doNow = false;
        });
        root.AddComponent<CharacterPose>(p =>
        {
            p.Animator = animator;
            p.Head = head.Transform;
            p.RightArm = right.Transform;
        });
        _ = gaze;
        return root;
    }

    private static GameObject Pivot(GameRuntime rt, GameObject parent, string name, Vector3 local)
    {
        var go = rt.CreateObject(name, parent);
        go.Transform.LocalPosition = local;
        return go;
    }
}

/// <summary>Points a passenger's IK goals at the vehicle once it comes near.</summary>
public sealed class PassengerGaze : Behaviour
{
    public const float LookDistance = 40f;
    public const float HailDistance = 25f;

    /// <summary>What the passenger watches; the gameplay scene sets it to the level's vehicle.</summary>
    public Transform? Watch { get; set; }

    /// <summary>Set for the passenger who waves; null for the others.</summary>
    public Transform? HailPoint { get; set; }

    private GenericIks? _ik;

    protected override void Update()
    {
        _ik ??= GetComponent<GenericIks>();
        if (_ik is null) return;
        var watch = Watch;
        var near = watch is { GameObject.ActiveInHierarchy: true } && Vector3.DistanceSquared(watch.Position, Transform.Position) < LookDistance * LookDistance;
        _ik.doNow = near;
        _ik.HEAD_IK = near ? watch : null;
        _ik.rightHandIK = near && HailPoint is not null &&
                          Vector3.DistanceSquared(watch!.Position, Transform.Position) < HailDistance * HailDistance
            ? HailPoint
            : null;
    }
}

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
        var k = 1f - MathF.Exp(-TurnRate * Runtime.Time.DeltaTime);

        if (Head is not null)
        {
            var yaw = 0f;
            if (Animator.LookAtWeight > 0f)
            {
                var local = Transform.InverseTransformPoint(Animator.LookAtPosition);
                yaw = Math.Clamp(MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, -MaxHeadTurn, MaxHeadTurn) * Animator.LookAtWeight;
            }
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
        if (axis.LengthSquared() < 1e-8f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
