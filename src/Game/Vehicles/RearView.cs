using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// A rear-view picture on the right of the driving display, under the map, while the active vehicle reverses: a
/// camera over its tail (the trailer's, when it tows one) looking back and down, so the chase
/// camera can stay behind the vehicle and the way back still shows.
/// </summary>
public sealed class RearView : Behaviour
{
    public const string ObjectName = "RearView";

    /// <summary>The picture's size in reference pixels.</summary>
    public static readonly Vector2 Size = new(340, 150);

    private GameObject? _frame;

    /// <summary>The offscreen camera the picture shows.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>Where the camera stands over the tail, and how far back and down it looks.</summary>
    public float Height { get; set; } = 3.9f;

    public float LookBack { get; set; } = 6f;

    /// <summary>Whether the picture is up.</summary>
    public bool Showing => _frame is { ActiveSelf: true };

    /// <summary>Builds the picture, hidden, under the map on the right of <paramref name="display"/>, and its camera.</summary>
    public static RearView Create(GameRuntime rt, GameObject display, Color sky)
    {
        // On the right under the map, over the kerb side: clear of the road ahead, the vehicle, the
        // pedals and the cross-promotion icon on the left.
        var holder = rt.CreateUiObject(ObjectName, display,
            r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-20, 312), Size + new Vector2(8, 8)));
        var camera = rt.CreateObject("Rear view camera").AddComponent<Camera>(c =>
        {
            c.Offscreen = true;
            c.FieldOfView = 60f;
            c.NearClip = 0.2f;
            c.FarClip = 300f;
            c.BackgroundColor = sky;
        });
        camera.Enabled = false;
        var frame = rt.CreateUiObject("Rear view frame", holder, r => r.Stretch());
        frame.AddComponent<Panel>(p =>
        {
            p.Color = new Color(14, 20, 32, 220);
            p.CornerRadius = 10;
            p.RaycastTarget = false;
        });
        rt.CreateUiObject("Rear view picture", frame, r => r.Stretch(4, 4, 4, 4)).AddComponent<SceneView>(v =>
        {
            v.Camera = camera;
            v.CornerRadius = 8;
        });
        rt.CreateUiObject("Rear view label", frame,
            r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(44, 18), new Vector2(72, 24))).AddComponent<Text>(t =>
        {
            t.Content = "REAR";
            t.FontSize = 18;
            t.Color = Color.White;
        });
        frame.SetActive(false);
        return holder.AddComponent<RearView>(r =>
        {
            r._frame = frame;
            r.Camera = camera;
        });
    }

    protected override void OnDisable() => Show(false);

    // After the vehicles have moved, as the chase camera does.
    protected override void LateUpdate()
    {
        var target = VehicleController.FindActive(Runtime);
        // In the cab view the mirrors show what is behind.
        var show = target is { IsReversing: true } && target.GetComponent<DriverCab>() is not { Seated: true };
        Show(show);
        if (!show || Camera is null) return;
        var (tail, back) = Tail(target!);
        var eye = tail + back * 0.2f + new Vector3(0f, Height, 0f);
        Camera.Transform.Position = eye;
        Camera.Transform.LookAt(tail + back * LookBack);
    }

    private void Show(bool show)
    {
        if (_frame is not null && _frame.ActiveSelf != show) _frame.SetActive(show);
        if (Camera is not null && Camera.Enabled != show) Camera.Enabled = show;
    }

    /// <summary>The middle of the rearmost end on the ground, and the way back from it.</summary>
    private static (Vector3 Tail, Vector3 Back) Tail(VehicleController v)
    {
        var body = v.Trailer is { } trailer ? trailer.Transform : v.Transform;
        var length = body.GameObject.GetComponent<BoxCollider>()?.Size.Z ?? 6f;
        var back = -new Vector3(body.Forward.X, 0f, body.Forward.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        var p = body.Position;
        return (new Vector3(p.X, v.Transform.Position.Y, p.Z) + back * (length / 2f), back);
    }
}
