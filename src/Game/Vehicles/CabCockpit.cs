using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// What the cab view draws over the driver's seat: the windscreen's frame, the dashboard and wheel
/// (<see cref="CabDashboard"/>), and the mirrors, each a small offscreen camera at the mirror's
/// place on the vehicle looking back, rendered small and every few frames in turn. Under the driving
/// display, and up only while the follow camera sits in a seat and the display is up.
/// </summary>
public sealed class CabCockpit : Behaviour
{
    public const string ObjectName = "CabView";

    /// <summary>The mirrors' pictures, pixels, and how many frames each waits between pictures.</summary>
    public static readonly Vector2 SideMirrorPixels = new(160, 120);

    public static readonly Vector2 InsideMirrorPixels = new(224, 64);

    public const int MirrorInterval = 3;

    /// <summary>One mirror's place on the screen and its camera.</summary>
    public sealed class MirrorSlot
    {
        public required string Name { get; init; }
        public required GameObject Holder { get; init; }
        public required SceneView View { get; init; }
        public required Camera Camera { get; init; }
    }

    private GameObject? _frame;
    private readonly List<MirrorSlot> _slots = [];

    public CabDashboard? Dashboard { get; private set; }

    public IReadOnlyList<MirrorSlot> Mirrors => _slots;

    /// <summary>The driving display it shows with; always up when null.</summary>
    public GameObject? Display { get; set; }

    /// <summary>Seconds left on the clock; the level's countdown when null.</summary>
    public Func<float>? TimeLeft { get; set; }

    public bool Showing => _frame is { ActiveSelf: true };

    /// <summary>Builds the cab view's overlay, hidden, on a canvas of its own just under <paramref name="display"/>'s.</summary>
    public static CabCockpit Create(GameRuntime rt, GameObject? display, Color sky, int sortingOrder = 4)
    {
        var root = rt.CreateObject(ObjectName);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        var frame = rt.CreateUiObject("Cab frame", root, r => r.Stretch());
        var cockpit = root.AddComponent<CabCockpit>(c =>
        {
            c._frame = frame;
            c.Display = display;
        });

        // The windscreen's frame: the roof's edge across the top and a pillar either side.
        var metal = new Color(30, 32, 37);
        rt.CreateUiObject("Cab roof edge", frame, r => CabDashboard.At(r, RectTransform.Anchors.Top, new Vector2(0, 14), new Vector2(1600, 28)))
            .AddComponent<Panel>(p =>
            {
                p.Color = metal;
                p.CornerRadius = 0;
                p.RaycastTarget = false;
            });
        foreach (var side in new[] { -1f, 1f })
        {
            var anchor = side < 0 ? RectTransform.Anchors.Left : RectTransform.Anchors.Right;
            rt.CreateUiObject(side < 0 ? "Cab left pillar" : "Cab right pillar", frame,
                r => CabDashboard.At(r, anchor, new Vector2(-side * 18, 0), new Vector2(64, 1100))).AddComponent<Image>(i =>
            {
                i.Color = metal;
                i.Rotation = side * 7f;
                i.RaycastTarget = false;
            });
        }

        cockpit.Dashboard = CabDashboard.Build(rt, frame);

        // Mirrors on the outside over the side windows, and the bus's inside one under the roof.
        var sideSize = new Vector2(200, 150);
        cockpit.AddMirror(rt, frame, sky, "LEFT", RectTransform.Anchors.Left, new Vector2(122, 24), sideSize, SideMirrorPixels, 34f, 0);
        cockpit.AddMirror(rt, frame, sky, "RIGHT", RectTransform.Anchors.Right, new Vector2(-122, 24), sideSize, SideMirrorPixels, 34f, 1);
        cockpit.AddMirror(rt, frame, sky, "INSIDE", RectTransform.Anchors.Top, new Vector2(0, 150), new Vector2(300, 86), InsideMirrorPixels, 17f, 2);
        frame.SetActive(false);
        return cockpit;
    }

    private void AddMirror(GameRuntime rt, GameObject frame, Color sky, string name, Vector2 anchor, Vector2 centre, Vector2 size,
        Vector2 pixels, float fov, int phase)
    {
        var holder = rt.CreateUiObject($"Cab mirror {name}", frame, r => CabDashboard.At(r, anchor, centre, size));
        holder.AddComponent<Panel>(p =>
        {
            p.Color = new Color(22, 23, 26);
            p.CornerRadius = 18;
            p.BorderColor = new Color(78, 82, 90);
            p.BorderWidth = 3;
            p.RaycastTarget = false;
        });
        var camera = rt.CreateObject($"Cab mirror {name} camera").AddComponent<Camera>(c =>
        {
            c.Offscreen = true;
            c.FieldOfView = fov;
            c.NearClip = 0.15f;
            c.FarClip = 250f;
            c.BackgroundColor = sky;
        });
        camera.Enabled = false;
        var view = rt.CreateUiObject($"Cab mirror {name} glass", holder, r => r.Stretch(7, 7, 7, 7)).AddComponent<SceneView>(v =>
        {
            v.Camera = camera;
            v.CornerRadius = 12;
            v.RenderSize = pixels;
            v.RenderInterval = MirrorInterval;
            v.RenderPhase = phase;
            v.FlipHorizontal = true;
        });
        holder.SetActive(false);
        _slots.Add(new MirrorSlot { Name = name, Holder = holder, View = view, Camera = camera });
    }

    protected override void OnDisable() => Show(null, null);

    protected override void LateUpdate()
    {
        // The follow camera seats itself in the active vehicle; no search of the scene a frame.
        var seat = VehicleController.FindActive(Runtime)?.GetComponent<DriverCab>();
        if (seat is { Seated: false }) seat = null;
        var up = seat is not null && (Display is null || Display.ActiveInHierarchy);
        var vehicle = up ? seat!.GetComponent<VehicleController>() : null;
        Show(vehicle is null ? null : seat, vehicle);
        if (vehicle is null) return;
        Dashboard?.Show(vehicle, TimeLeft?.Invoke() ?? timeController.time);
        var body = seat!.Transform;
        foreach (var slot in _slots)
        {
            if (!slot.Holder.ActiveSelf) continue;
            if (Mirror(seat, slot.Name) is not { } mirror) continue;
            var yaw = mirror.Yaw * MathUtil.Deg2Rad;
            // Back and a little out, and a touch down, to show the road along the vehicle's side.
            var back = new Vector3(MathF.Sin(yaw), slot.Name == "INSIDE" ? 0f : -0.05f, -MathF.Cos(yaw));
            slot.Camera.Transform.Position = body.TransformPoint(mirror.Place);
            slot.Camera.Transform.Rotation = MathUtil.LookRotation(Vector3.Transform(back, body.Rotation), body.Up);
        }
    }

    private static CabMirror? Mirror(DriverCab seat, string name)
    {
        var mirrors = seat.Mirrors;
        for (var i = 0; i < mirrors.Count; i++)
            if (mirrors[i].Name == name) return mirrors[i];
        return null;
    }

    private void Show(DriverCab? seat, VehicleController? vehicle)
    {
        var show = seat is not null && vehicle is not null;
        if (_frame is not null && _frame.ActiveSelf != show) _frame.SetActive(show);
        foreach (var slot in _slots)
        {
            var has = show && Mirror(seat!, slot.Name) is not null;
            if (slot.Holder.ActiveSelf != has) slot.Holder.SetActive(has);
            if (slot.Camera.Enabled != has) slot.Camera.Enabled = has;
        }
    }
}
