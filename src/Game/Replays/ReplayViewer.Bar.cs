/*
 * Lays out the replay viewer's controls once, then keeps them in step with playback. BuildBar
 * creates the widgets, wires the buttons to the viewer's own actions (Skip, TogglePlay, SetSpeed,
 * NextView, Back) and keeps references to the widgets that change. Refresh reads the shown
 * simulation, the seek target, the speed and the view, and writes them into those references. A
 * button press only changes viewer state; the next Refresh makes it visible.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Replays;

/// <summary>The viewer's on-screen part: a readout at the top, the control bar with its keys at the bottom.</summary>
public sealed partial class ReplayViewer
{
    /// <summary>
    /// These names also decide, in BuildBar's loop, which button becomes _play, _camButton, a speed
    /// button or the scope's Cancel, so they must stay distinct.
    /// </summary>
    public const string PlayButtonName = "ReplayPlayButton";
    public const string RewindButtonName = "ReplayRewindButton";
    public const string ForwardButtonName = "ReplayForwardButton";
    public const string HalfSpeedButtonName = "ReplayHalfSpeedButton";
    public const string NormalSpeedButtonName = "ReplayNormalSpeedButton";
    public const string DoubleSpeedButtonName = "ReplayDoubleSpeedButton";
    public const string CameraButtonName = "ReplayCameraButton";
    public const string BackButtonName = "ReplayBackButton";

    /// <summary>
    /// Null until BuildBar has run, hence the null checks in Refresh.
    /// </summary>
    private Text? _title, _readout, _position, _hint;
    private Image? _progress;
    private Button? _play, _camButton;
    /// <summary>
    /// Pairs a button with the speed it sets, so Refresh can light the matching one. BuildBar only
    /// appends, so it must run once per viewer.
    /// </summary>
    private readonly List<(Button Button, float Speed)> _speedButtons = [];

    private void BuildBar(GameObject canvas)
    {
        var rt = Runtime;
        // Clear of the banners and the native rectangle the end screens bring up.
        var m = AdPlaces.Reserved(rt, nativeRect: true).Grow(UiStyle.Gap);
        var area = rt.CreateUiObject("ReplayArea", canvas, r => r.Stretch(m.Left, m.Top, m.Right, m.Bottom));

        var top = rt.CreateUiObject("ReplayReadout", area, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(8, 8), new Vector2(520, 96)));
        top.AddComponent<Panel>(p =>
        {
            p.Color = UiStyle.Hud;
            p.BorderColor = UiStyle.CardBorder;
            p.CornerRadius = UiStyle.BoxRadius;
            p.RaycastTarget = false;
        });
        // Of the panel's 96 units the title takes 6 to 46 and the figures 48 to 88, so the lines
        // do not overlap.
        _title = Label(top, "ReplayTitle", "", 30, UiStyle.Gold, r => r.Stretch(16, 6, 16, 50), TextAnchor.MiddleLeft);
        _readout = Label(top, "ReplayFigures", "", 26, Color.White, r => r.Stretch(16, 48, 16, 8), TextAnchor.MiddleLeft);

        const float w = 104, gap = 8, barHeight = 168;
        // Eight keys, seven gaps and 16 of padding a side: 832 + 56 + 32 = 920. The counts are
        // written out while x0 uses buttons.Length, so a ninth key needs them raised.
        const float barWidth = 8 * w + 7 * gap + 32;
        var bar = rt.CreateUiObject("ReplayBar", area,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -8), new Vector2(barWidth, barHeight)));
        bar.AddComponent<Panel>(UiStyle.AsCard);
        var scope = bar.AddComponent<FocusScope>();

        var track = rt.CreateUiObject("ReplayTrack", bar,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 16), new Vector2(barWidth - 40, 14)));
        track.AddComponent<Panel>(p =>
        {
            p.Color = new Color(40, 52, 74);
            p.CornerRadius = 7;
            p.RaycastTarget = false;
        });
        _progress = rt.CreateUiObject("ReplayProgress", track, r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Color = UiStyle.Gold;
            i.Filled = true;
            i.FillMethod = FillMethod.Horizontal;
            i.CornerRadius = 7;
            i.RaycastTarget = false;
        });
        _position = Label(bar, "ReplayPosition", "", 22, UiStyle.Soft,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 34), new Vector2(barWidth - 40, 28)));


        (string Name, string Label, string Keys, Action Press)[] buttons =
        [
            (RewindButtonName, "<< 5 S", "J  LB", () => Skip(-SkipSeconds)),
            (PlayButtonName, "PAUSE", "K SPACE  X", TogglePlay),
            (ForwardButtonName, "5 S >>", "L  RB", () => Skip(SkipSeconds)),
            (HalfSpeedButtonName, "0.5X", "1", () => SetSpeed(Speeds[0])),
            (NormalSpeedButtonName, "1X", "2", () => SetSpeed(Speeds[1])),
            (DoubleSpeedButtonName, "2X", "3", () => SetSpeed(Speeds[2])),
            (CameraButtonName, "CHASE", "V  Y", NextView),
            (BackButtonName, "BACK", "ESC  B", Back),
        ];
        // Centre of the first key from the bar's middle: -(832 + 56) / 2 + 52 = -392. Steps of 112
        // bring the eighth to +392, so the row is centred.
        var x0 = -(buttons.Length * w + (buttons.Length - 1) * gap) / 2 + w / 2;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, label, keys, press) = buttons[i];
            var at = new Vector2(x0 + i * (w + gap), -34);
            var b = rt.CreateLabelledButton(name, bar, r => r.Anchor(RectTransform.Anchors.Bottom, at, new Vector2(w, 60)),
                im => UiStyle.AsButtonFace(im, name == BackButtonName ? UiStyle.Grey : UiStyle.Blue),
                t => UiStyle.AsLabel(t, label, 24, Color.White), r => r.Stretch(6, 4, 6, 4), name + "Label");
            b.OnClick.AddListener(press);
            // The caption binds nothing: keys are handled in ReadControls or by the focus scope,
            // so both must change together.
            Label(bar, name + "Keys", keys, 18, UiStyle.Faint,
                r => r.Anchor(RectTransform.Anchors.Bottom, at + new Vector2(0, 28), new Vector2(w + gap, 22)));
            if (name == PlayButtonName) _play = b;
            if (name == CameraButtonName) _camButton = b;
            // The speed stored here must be the one the button's action passes to SetSpeed, or the
            // wrong key lights up.
            if (name == HalfSpeedButtonName) _speedButtons.Add((b, Speeds[0]));
            if (name == NormalSpeedButtonName) _speedButtons.Add((b, Speeds[1]));
            if (name == DoubleSpeedButtonName) _speedButtons.Add((b, Speeds[2]));
            // ReadControls polls neither Escape nor gamepad B, so the keys captioned on BACK
            // depend on the scope's Cancel.
            if (name == BackButtonName) scope.Cancel = b;
        }
        scope.Default = _play;
        // Negative y is up: the bar's top lies at -8 - 168 = -176, and 8 more leaves a gap above
        // it.
        _hint = Label(area, "ReplayOrbitHint", "", 22, Color.White,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -8 - barHeight - 8), new Vector2(barWidth, 30)));
    }

    private Text Label(GameObject parent, string name, string text, float size, Color color, Action<RectTransform> layout,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Runtime.CreateUiObject(name, parent, layout).AddComponent<Text>(t => UiStyle.AsLabel(t, text, size, color, alignment));

    private void Refresh()
    {
        if (_sim is not { } sim) return;
        var level = _recording.Level + 1;
        if (_title is not null) _title.Content = "REPLAY  LEVEL " + level.ToString(CultureInfo.InvariantCulture);
        // The time and hit counters are reached through type names, not through sim, so they are
        // read inside sim.Inside to get this replay's values.
        var (timeLeft, hits, coins) = sim.Inside(() =>
            (timeController.timeI, Constants.obstacleHitCount, sim.Runtime.Preferences.GetInt(Constants.PrefKeys.Cash, 0)));
        if (_readout is not null)
            _readout.Content = string.Create(CultureInfo.InvariantCulture, $"TIME {timeLeft}    HITS {hits}    COINS {coins}");
        // TimeAt sums Delta * TimeScale from the first frame, so stretches at time scale 0 do not
        // move the bar.
        var total = TimeAt(_recording.Frames.Count);
        var now = TimeAt(sim.Frame);
        // A recording without game time gives 0 instead of a division by zero; 22.5 s of 90 s
        // gives 0.25.
        if (_progress is not null) _progress.FillAmount = total > 0 ? (float)(now / total) : 0f;
        // Seeking outranks the rest: at frame 100 with target 400 this reads SEEKING even while
        // Playing. During a rewind sim is still the old replay, so the time shown stands still
        // until the new one takes over.
        var state = Rewinding || _target > sim.Frame ? "SEEKING" : sim.AtEnd ? "END" : Playing ? "PLAYING" : "PAUSED";
        if (_position is not null)
            _position.Content = string.Create(CultureInfo.InvariantCulture, $"{now:0.0} s / {total:0.0} s    {Speed:0.#}x    {state}");
        // Playing can still be true just after a seek lands on the last frame, so AtEnd is checked
        // too.
        if (_play?.GetComponentInChildren<Text>() is { } playLabel) playLabel.Content = Playing && !sim.AtEnd ? "PAUSE" : "PLAY";
        if (_camButton?.GetComponentInChildren<Text>() is { } camLabel)
            camLabel.Content = View switch { ReplayCamera.Top => "TOP", ReplayCamera.Orbit => "ORBIT", _ => "CHASE" };
        // Exact float comparison works because buttons and keys both pass entries of Speeds;
        // another value would light none.
        foreach (var (button, speed) in _speedButtons)
            if (button.GetComponent<Image>() is { } face) face.Color = speed == Speed ? UiStyle.Go : UiStyle.Blue;
        if (_hint is not null)
            _hint.Content = View == ReplayCamera.Orbit ? "Orbit: drag, A / D and W / S, or the right stick; Q / E or the wheel zooms" : "";
    }
}
