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
