using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The cab view's dashboard: a speedometer with a needle, the indicator lamps (dark until
/// <see cref="SetIndicators"/> lights them), a clock with the level's time left, and the steering
/// wheel, turned with the front wheels. Built by <see cref="CabCockpit"/>.
/// </summary>
public sealed class CabDashboard : Behaviour
{
    private static readonly Color LampDark = new(48, 70, 52);
    private static readonly Color LampLit = new(90, 255, 120);

    private Image? _needle, _wheel, _left, _right;
    private Text? _clock;
    private int _shownSeconds = int.MinValue;

    /// <summary>How many degrees the wheel turns for each degree of the front wheels.</summary>
    public float SteeringRatio { get; set; } = 7f;

    public bool LeftLit { get; private set; }
    public bool RightLit { get; private set; }

    /// <summary>The needle's angle, degrees clockwise from straight up (0 km/h at minus the sweep).</summary>
    public float NeedleAngle => _needle?.Rotation ?? 0f;

    /// <summary>The wheel's angle, degrees clockwise (to the right) from straight.</summary>
    public float WheelAngle => _wheel?.Rotation ?? 0f;

    /// <summary>What the clock shows: minutes and seconds left.</summary>
    public string ClockText => _clock?.Content ?? "";

    /// <summary>Lights the indicator lamps, or puts them out.</summary>
    public void SetIndicators(bool left, bool right)
    {
        LeftLit = left;
        RightLit = right;
        if (_left is not null) _left.Color = left ? LampLit : LampDark;
        if (_right is not null) _right.Color = right ? LampLit : LampDark;
    }

    /// <summary>The needle's angle for a speed.</summary>
    public static float NeedleFor(float kmh) =>
        -CabSprites.DialSweep + 2f * CabSprites.DialSweep * Math.Clamp(MathF.Abs(kmh) / CabSprites.DialTopKmh, 0f, 1f);

    /// <summary>Shows <paramref name="vehicle"/>'s speed and steering, and <paramref name="secondsLeft"/> on the clock.</summary>
    public void Show(VehicleController vehicle, float secondsLeft)
    {
        if (_needle is not null) _needle.Rotation = NeedleFor(vehicle.SpeedKmh);
        if (_wheel is not null) _wheel.Rotation = vehicle.SteerAngle * SteeringRatio;
        // The lamps blink with the vehicle's own.
        var indicators = vehicle.GetComponent<VehicleIndicators>();
        var lit = indicators is { LampOn: true };
        SetIndicators(lit && indicators!.Left, lit && indicators!.Right);
        // Whole seconds, as the driving display's countdown shows them; the text made once a second.
        var s = float.IsFinite(secondsLeft) ? Math.Max(0, (int)secondsLeft) : 0;
        if (s == _shownSeconds || _clock is null) return;
        _shownSeconds = s;
        _clock.Content = string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    internal static CabDashboard Build(GameRuntime rt, GameObject root)
    {
        // The dash: a wide dark shelf across the bottom, with a lighter lip along its top.
        var dash = rt.CreateUiObject("Cab dash", root, r => At(r, RectTransform.Anchors.Bottom, new Vector2(0, -80), new Vector2(1500, 340)));
        dash.AddComponent<Panel>(p =>
        {
            p.Color = new Color(36, 38, 43);
            p.CornerRadius = 90;
            p.BorderColor = new Color(70, 74, 82);
            p.BorderWidth = 6;
            p.RaycastTarget = false;
        });
        var board = dash.AddComponent<CabDashboard>();

        // The speedometer, right of the wheel.
        var dial = rt.CreateUiObject("Speedometer", root, r => At(r, RectTransform.Anchors.Bottom, new Vector2(250, -150), new Vector2(170, 170)));
        dial.AddComponent<Panel>(p =>
        {
            p.Color = new Color(12, 14, 18);
            p.CornerRadius = 85;
            p.BorderColor = new Color(150, 154, 162);
            p.BorderWidth = 4;
            p.RaycastTarget = false;
        });
        rt.CreateUiObject("Speedometer face", dial, r => r.Stretch(6, 6, 6, 6)).AddComponent<Image>(i =>
        {
            i.Sprite = CabSprites.DialFaceSprite;
            i.RaycastTarget = false;
        });
        for (var kmh = 0; kmh <= CabSprites.DialTopKmh; kmh += 2 * CabSprites.DialStepKmh)
        {
            var a = NeedleFor(kmh) * MathF.PI / 180f;
            var at = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 50f;
            var label = kmh.ToString(CultureInfo.InvariantCulture);
            rt.CreateUiObject("Speedometer figure", dial, r => At(r, RectTransform.Anchors.Center, at, new Vector2(40, 22))).AddComponent<Text>(t =>
            {
                t.Content = label;
                t.FontSize = 15;
                t.Color = new Color(225, 228, 232);
            });
        }
        rt.CreateUiObject("Speedometer unit", dial, r => At(r, RectTransform.Anchors.Center, new Vector2(0, 40), new Vector2(60, 20)))
            .AddComponent<Text>(t =>
        {
            t.Content = "km/h";
            t.FontSize = 13;
            t.Color = new Color(160, 165, 172);
        });
        board._needle = rt.CreateUiObject("Speedometer needle", dial, r => r.Stretch(4, 4, 4, 4)).AddComponent<Image>(i =>
        {
            i.Sprite = CabSprites.NeedleSprite;
            i.Color = new Color(255, 96, 48);
            i.Rotation = NeedleFor(0f);
            i.RaycastTarget = false;
        });

        // The clock, left of the wheel.
        var clock = rt.CreateUiObject("Cab clock", root, r => At(r, RectTransform.Anchors.Bottom, new Vector2(-215, -200), new Vector2(150, 74)));
        clock.AddComponent<Panel>(p =>
        {
            p.Color = new Color(12, 14, 18);
            p.CornerRadius = 10;
            p.BorderColor = new Color(150, 154, 162);
            p.BorderWidth = 3;
            p.RaycastTarget = false;
        });
        rt.CreateUiObject("Cab clock label", clock, r => At(r, RectTransform.Anchors.Top, new Vector2(0, 14), new Vector2(140, 18)))
            .AddComponent<Text>(t =>
        {
            t.Content = "TIME LEFT";
            t.FontSize = 13;
            t.Color = new Color(160, 165, 172);
        });
        var time = rt.CreateUiObject("Cab clock time", clock, r => At(r, RectTransform.Anchors.Center, new Vector2(0, 10), new Vector2(140, 40)));
        board._clock = time.AddComponent<Text>(t =>
        {
            t.FontSize = 32;
            t.Color = new Color(255, 190, 70);
        });

        // The lamps either side of the top of the wheel.
        board._left = Lamp(rt, root, "Left indicator lamp", -120, HudIcons.Left);
        board._right = Lamp(rt, root, "Right indicator lamp", 120, HudIcons.Right);

        var wheel = rt.CreateUiObject("Steering wheel", root, r => At(r, RectTransform.Anchors.Bottom, new Vector2(0, 70), new Vector2(560, 560)));
        board._wheel = wheel.AddComponent<Image>(i =>
        {
            i.Sprite = CabSprites.WheelSprite;
            i.Color = new Color(70, 72, 80);
            i.RaycastTarget = false;
        });
        board.SetIndicators(false, false);
        return board;
    }

    private static Image Lamp(GameRuntime rt, GameObject root, string name, float x, Engine.UI.Sprite icon) =>
        rt.CreateUiObject(name, root, r => At(r, RectTransform.Anchors.Bottom, new Vector2(x, -245), new Vector2(40, 40))).AddComponent<Image>(i =>
        {
            i.Sprite = icon;
            i.RaycastTarget = false;
        });

    /// <summary>Places the rectangle's centre at <paramref name="centre"/> from the anchor.</summary>
    internal static void At(RectTransform r, Vector2 anchor, Vector2 centre, Vector2 size)
    {
        r.Anchor(anchor, centre, size);
        r.Pivot = new Vector2(0.5f, 0.5f);
    }
}
