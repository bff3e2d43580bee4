using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The on-screen driving controls (the game's vehicle display canvas): hold-to-steer arrows in
/// the bottom left, accelerator and brake pedals in the bottom right, a horn, a camera and a
/// pause button, and the speed. Vehicles read it as one more input device; screens switch its
/// object on and off.
/// </summary>
public sealed class VehicleHud : Behaviour
{
    public const string PauseButtonName = "PauseButton";
    public const string RecoverButtonName = "RecoverButton";
    /// <summary>The stuck vehicle's offer, with the defaults' controls; the display names the player's.</summary>
    public static string RecoverOfferText(Controls.ControlBindings controls) => Controls.ControlHints.RecoverOffer(controls);

    public const string GearTextName = "GearText";
    public const string DriveGear = "D", ReverseGear = "R";

    private static readonly string[] SpeedTexts = MakeSpeedTexts(200);
    private int _shownSpeed = -1;
    private bool? _shownReverse;

    /// <summary>
    /// This and the other control properties stay null until Create assigns them, which is why the
    /// readers below test for null.
    /// </summary>
    public HoldButton? SteerLeft { get; private set; }
    public HoldButton? SteerRight { get; private set; }
    public HoldButton? Accelerate { get; private set; }

    /// <summary>Brakes while rolling forward; reverses from a standstill once let go and pressed again, or held a moment.</summary>
    public HoldButton? Brake { get; private set; }

    public HoldButton? HornButton { get; private set; }
    public Button? PauseButton { get; private set; }
    public Button? CameraButton { get; private set; }
    public Text? SpeedText { get; private set; }

    /// <summary>The gear beside the speed: D forward, R reverse.</summary>
    public Text? GearText { get; private set; }

    /// <summary>The offer to put a stuck vehicle back on the road; hidden until the vehicle is stuck.</summary>
    public Button? RecoverButton { get; private set; }

    /// <summary>The vehicle whose speed is shown; the followed one (highest priority) when unset.</summary>
    public VehicleController? Vehicle { get; set; }

    /// <summary>Raised by the pause button, for the gameplay screens.</summary>
    public event Action? PauseClicked;

    /// <summary>Raised by the camera button after the follow cameras have switched view.</summary>
    public event Action? CameraClicked;

    /// <summary>Raised by a click on the offer to put the vehicle back on the road.</summary>
    public event Action? RecoverClicked;

    /// <summary>
    /// Called by VehicleRecovery only when its offer changes state; does nothing while the button
    /// has not been built.
    /// </summary>
    public void ShowRecoverOffer(bool shown) => RecoverButton?.GameObject.SetActive(shown);

    /// <summary>The held controls as driver input.</summary>
    public DriverInput ReadDriverInput()
    {
        var d = new DriverInput();
        if (Accelerate is { IsHeld: true }) d.Throttle = 1f;
        // The pedal sets Back rather than Brake, which is what lets one control both slow the
        // vehicle and reverse it. DriverInput.Brake stays 0 from this source.
        if (Brake is { IsHeld: true }) d.Back = 1f;
        // Steering adds up instead of overwriting, so holding both arrows gives 1 - 1 = 0 and the
        // vehicle goes straight.
        if (SteerRight is { IsHeld: true }) d.Steer += 1f;
        if (SteerLeft is { IsHeld: true }) d.Steer -= 1f;
        return d;
    }

    protected override void Update()
    {
        if (SpeedText is null) return;
        var v = Vehicle is { IsActiveAndEnabled: true } ? Vehicle : VehicleController.FindActive(Runtime);
        var reverse = v is { InReverseGear: true };
        if (GearText is not null && reverse != _shownReverse)
        {
            _shownReverse = reverse;
            GearText.Content = reverse ? ReverseGear : DriveGear;
            GearText.Color = reverse ? ReverseColor : Color.White;
        }
        var kmh = v is null ? 0 : Math.Clamp((int)MathF.Round(v.SpeedKmh), 0, SpeedTexts.Length - 1);
        if (kmh == _shownSpeed) return;
        _shownSpeed = kmh;
        SpeedText.Content = SpeedTexts[kmh];
    }

    /// <summary>Speed as shown: whole km/h.</summary>
    public static string FormatSpeed(int kmh) => $"{kmh} km/h";

    private static string[] MakeSpeedTexts(int max)
    {
        // One extra slot because max itself is included: 200 gives 201 entries, and each index
        // equals its speed.
        var texts = new string[max + 1];
        for (var i = 0; i <= max; i++) texts[i] = FormatSpeed(i);
        return texts;
    }

    // ---- building ---------------------------------------------------------------------------------

    // The house colours, see-through so the road shows under the controls.
    private static readonly Color ButtonColor = UiStyle.Hud.WithAlpha((byte)150);
    private static readonly Color ButtonHeld = UiStyle.Blue.WithAlpha((byte)210);
    private static readonly Color GasColor = UiStyle.Go.WithAlpha((byte)150);
    private static readonly Color GasHeld = UiStyle.Go.WithAlpha((byte)230);
    private static readonly Color BrakeColor = UiStyle.Red.WithAlpha((byte)150);
    private static readonly Color BrakeHeld = UiStyle.Red.WithAlpha((byte)230);
    private static readonly Color IconColor = UiStyle.Text.WithAlpha((byte)235);
    private static readonly Color ReverseColor = new(255, 170, 60);

    /// <summary>
    /// Builds the driving display as a canvas object of its own, active, drawn above the scene
    /// and below full-screen panels drawn at a higher <paramref name="sortingOrder"/>.
    /// </summary>
    public static VehicleHud Create(GameRuntime rt, string name = "vehicleHudCanvas", int sortingOrder = 5, GameObject? parent = null)
    {
        var root = rt.CreateObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
        var hud = root.AddComponent<VehicleHud>();

        hud.SteerLeft = Hold(rt, root, "SteerLeftButton", RectTransform.Anchors.BottomLeft, new Vector2(28, -28), new Vector2(150, 150),
            HudIcons.Left, ButtonColor, ButtonHeld, null);
        hud.SteerRight = Hold(rt, root, "SteerRightButton", RectTransform.Anchors.BottomLeft, new Vector2(196, -28), new Vector2(150, 150),
            HudIcons.Right, ButtonColor, ButtonHeld, null);
        hud.HornButton = Hold(rt, root, "HornButton", RectTransform.Anchors.BottomLeft, new Vector2(368, -40), new Vector2(104, 104),
            HudIcons.HornBell, ButtonColor, ButtonHeld, null, round: true);

        hud.Accelerate = Hold(rt, root, "AccelerateButton", RectTransform.Anchors.BottomRight, new Vector2(-28, -28), new Vector2(128, 196),
            HudIcons.PedalPad, GasColor, GasHeld, "GAS");
        hud.Brake = Hold(rt, root, "BrakeButton", RectTransform.Anchors.BottomRight, new Vector2(-176, -28), new Vector2(128, 156),
            HudIcons.PedalPad, BrakeColor, BrakeHeld, "BRAKE");

        hud.PauseButton = Press(rt, root, PauseButtonName, new Vector2(-24, 24), HudIcons.PauseBars);
        hud.CameraButton = Press(rt, root, "CameraButton", new Vector2(-124, 24), HudIcons.CameraBody);
        hud.PauseButton.OnClick.AddListener(() => hud.PauseClicked?.Invoke());
        hud.CameraButton.OnClick.AddListener(() =>
        {
            foreach (var cam in rt.FindObjectsOfType<FollowCamera>()) cam.ToggleView();
            hud.CameraClicked?.Invoke();
        });

        // Above the bottom banner's place, when there is one.
        var speedLift = MathF.Max(24, AdPlaces.Reserved(rt, nativeRect: false).Bottom + UiStyle.Gap);
        hud.RecoverButton = rt.CreateLabelledButton(RecoverButtonName, root,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -(speedLift + 76 + UiStyle.Gap)), new Vector2(640, 62)),
            i =>
            {
                i.Color = new Color(200, 120, 20, 225);
                i.CornerRadius = 16f;
            },
            t =>
            {
                t.Content = RecoverOfferText(Controls.ControlBindings.For(rt));
                t.FontSize = 26;
                t.Color = Color.White;
                t.Shadow = true;
                t.Wrap = false;
            }, r => r.Stretch(10, 4, 10, 4), setup: b => b.HoverScale = 1.02f);
        hud.RecoverButton.OnClick.AddListener(() => hud.RecoverClicked?.Invoke());
        hud.RecoverButton.GameObject.SetActive(false);

        var speedPanel = rt.CreateUiObject("SpeedPanel", root,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -speedLift), new Vector2(280, 76)));
        speedPanel.AddComponent<Panel>(p =>
        {
            p.Color = UiStyle.Hud;
            p.BorderColor = UiStyle.CardBorder;
            p.CornerRadius = UiStyle.BoxRadius;
            p.RaycastTarget = false;
        });
        var gearBox = rt.CreateUiObject("GearBox", speedPanel, r => r.Anchor(RectTransform.Anchors.Left, new Vector2(10, 0), new Vector2(56, 56)));
        gearBox.AddComponent<Panel>(p =>
        {
            p.Color = new Color(0, 0, 0, 110);
            p.BorderColor = UiStyle.CardBorder;
            p.CornerRadius = 10;
            p.RaycastTarget = false;
        });
        hud.GearText = rt.CreateUiObject(GearTextName, gearBox, r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = DriveGear;
            t.FontSize = 40;
            t.Color = Color.White;
            t.Shadow = true;
            t.Wrap = false;
        });
        hud.SpeedText = rt.CreateUiObject("SpeedText", speedPanel, r => r.Stretch(70, 4, 8, 4)).AddComponent<Text>(t =>
        {
            t.Content = FormatSpeed(0);
            t.FontSize = 40;
            t.Color = Color.White;
            t.Shadow = true;
            t.Wrap = false;
        });
        IndicatorHud.Create(rt, root, hud, speedLift, new Vector2(280, 76));
        return hud;
    }

    /// <summary>
    /// Makes a hold control from a background image, a Button for press feedback and a HoldButton
    /// for the held state, then adds the icon and optional caption as children.
    /// </summary>
    private static HoldButton Hold(GameRuntime rt, GameObject root, string name, Vector2 anchor, Vector2 pos, Vector2 size,
        Sprite icon, Color color, Color held, string? label, bool round = false)
    {
        var go = rt.CreateUiObject(name, root, r => r.Anchor(anchor, pos, size));
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            // Half the width gives a true circle only for a square size, as with the 104 by 104
            // horn, radius 52.
            i.CornerRadius = round ? size.X / 2f : UiStyle.CardRadius;
        });
        go.AddComponent<Button>(b =>
        {
            b.HoverScale = 1f;
            b.PressedTint = new Color(225, 225, 225);
        });
        var hold = go.AddComponent<HoldButton>(h => h.HeldColor = held);
        // Scales from the shorter side so the icon fits tall pedals: 128 by 196 gives about 79.
        var iconSize = MathF.Min(size.X, size.Y) * 0.62f;
        // A captioned control lifts its icon by 16. On the 156-high brake the icon then ends about
        // 54 above the bottom edge, clear of the caption, which reaches 42.
        var iconY = label is null ? 0f : -16f;
        rt.CreateUiObject("Icon", go, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, iconY), new Vector2(iconSize, iconSize)))
            .AddComponent<Image>(i =>
            {
                i.Sprite = icon;
                i.Color = IconColor;
                // Keeps the icon from taking the pointer, so the press lands on the control's own
                // image.
                i.RaycastTarget = false;
                i.PreserveAspect = true;
            });
        if (label is not null)
        {
            rt.CreateUiObject("Label", go, r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -8), new Vector2(size.X, 34)))
                .AddComponent<Text>(t =>
                {
                    t.Content = label;
                    t.FontSize = 24;
                    t.Color = IconColor;
                    t.Shadow = true;
                    t.Wrap = false;
                });
        }
        return hold;
    }

    /// <summary>
    /// Makes a fixed 84 by 84 click button in the top right corner, where positive y goes down. The
    /// caller attaches the click handler.
    /// </summary>
    private static Button Press(GameRuntime rt, GameObject root, string name, Vector2 pos, Sprite icon)
    {
        var go = rt.CreateUiObject(name, root, r => r.Anchor(RectTransform.Anchors.TopRight, pos, new Vector2(84, 84)));
        go.AddComponent<Image>(i =>
        {
            i.Color = ButtonColor;
            i.CornerRadius = UiStyle.ButtonRadius;
        });
        var button = go.AddComponent<Button>();
        rt.CreateUiObject("Icon", go, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, new Vector2(54, 54)))
            .AddComponent<Image>(i =>
            {
                i.Sprite = icon;
                i.Color = IconColor;
                i.RaycastTarget = false;
                i.PreserveAspect = true;
            });
        return button;
    }

}
