using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Vehicles;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Short messages on the driving display for what just happened (boarding, drop-off, a time
/// bonus, an obstacle hit), a ring that fills while the parking check runs, and the stop cue: the
/// bay that matters now, announced as the vehicle nears it, and a ring that fills while the
/// passengers get on or off. It only listens:
/// the level's rules stay with the trigger handling and the passengers.
/// </summary>
public sealed class DrivingFeedback : Behaviour
{
    public const string MessageRowName = "FeedbackMessage";
    public const string ParkingRingName = "ParkingRing";
    public const string StopCueName = "StopCue";
    public const string StopRingName = "StopRing";

    /// <summary>From this far (metres, straight line) the bay that matters now is announced.</summary>
    public const int StopCueDistance = 60;

    /// <summary>How long a message stays up.</summary>
    public const float MessageSeconds = 2.5f;

    private const int Rows = 3;

    public VehicleTriggerHandler? Triggers { get; set; }
    public PassengersHandler? Passengers { get; set; }

    /// <summary>How many passengers each group has, by group index.</summary>
    public int[] GroupSizes { get; set; } = [];

    private readonly Text[] _rows = new Text[Rows];
    private readonly GameObject[] _rowObjects = new GameObject[Rows];
    private readonly float[] _shownAt = new float[Rows];
    private Image? _ringFill;
    private GameObject? _ring;
    private Image? _stopRingFill;
    private GameObject? _stopRing;
    private Text? _stopRingCount, _stopRingCaption;
    private GameObject? _cue;
    private Text? _cueText;
    private bool _subscribed;
    private string? _cueLogged;

    // Every text the cue can show, made once, so driving up to a stop allocates nothing.
    public const string BoardAheadLead = "Bus stop ahead: stop in the yellow bay";
    public const string DropAheadLead = "Drop-off ahead: stop in the yellow bay";
    private static readonly string[] BoardAhead = CueTexts(BoardAheadLead);
    private static readonly string[] DropAhead = CueTexts(DropAheadLead);
    public const string BoardSlowDown = "Stop here: slow to walking pace to let them on";
    public const string DropSlowDown = "Stop here: slow to walking pace to let them off";
    public const string BoardStay = "Stay in the bay: passengers getting on";
    public const string DropStay = "Stay in the bay: passengers getting off";
    private static readonly string[] Counts = Enumerable.Range(0, 10).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    private static string[] CueTexts(string lead) =>
        Enumerable.Range(0, StopCueDistance + 1).Select(m => $"{lead} · {m.ToString(CultureInfo.InvariantCulture)} m").ToArray();

    /// <summary>The text of the cue for a stop (or drop-off) <paramref name="metres"/> away.</summary>
    public static string AheadText(bool dropOff, int metres) => (dropOff ? DropAhead : BoardAhead)[Math.Clamp(metres, 0, StopCueDistance)];

    /// <summary>The messages on screen, oldest first.</summary>
    public IEnumerable<string> Shown
    {
        get
        {
            // Sorted by time, not position, because a freed upper row is reused: with row 0
            // stamped 3.0 and row 1 stamped 1.0, row 1 comes first.
            var order = Enumerable.Range(0, Rows).Where(i => _rowObjects[i] is { ActiveSelf: true }).OrderBy(i => _shownAt[i]);
            foreach (var i in order) yield return _rows[i].Content;
        }
    }

    /// <summary>The parking ring's fill, 0..1, and whether it is shown.</summary>
    public float RingFill => _ringFill?.FillAmount ?? 0f;
    public bool RingShown => _ring is { ActiveSelf: true };

    /// <summary>The boarding (or drop-off) ring's fill, 0..1, and whether it is shown.</summary>
    public float StopRingFill => _stopRingFill?.FillAmount ?? 0f;
    public bool StopRingShown => _stopRing is { ActiveSelf: true };

    /// <summary>The stop cue's text while it is shown, else null.</summary>
    public string? StopCue => _cue is { ActiveSelf: true } && _cueText is not null ? _cueText.Content : null;

    public static string BoardedText(int passengers) =>
        passengers == 1 ? "1 passenger boarded" : $"{passengers.ToString(CultureInfo.InvariantCulture)} passengers boarded";

    public static string DroppedOffText(int passengers) =>
        passengers == 1 ? "1 passenger dropped off" : $"{passengers.ToString(CultureInfo.InvariantCulture)} passengers dropped off";

    public static string BonusText(int seconds) => $"+{seconds.ToString(CultureInfo.InvariantCulture)} s";

    public static string HitText(int hits) =>
        $"Hit {hits.ToString(CultureInfo.InvariantCulture)} of {VehicleTriggerHandler.FailingHitCount.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Builds the message rows and the ring on <paramref name="display"/> (the driving display), so they hide with it.</summary>
    public static DrivingFeedback Create(GameRuntime rt, GameObject display)
    {
        var feedback = rt.CreateObject("DrivingFeedback", display).AddComponent<DrivingFeedback>();
        rt.Local<MessageLog>().Clear();
        for (var i = 0; i < Rows; i++)
        {
            var row = rt.CreateUiObject(MessageRowName, display,
                r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 196 + i * 58), new Vector2(560, 52)), active: false);
            row.AddComponent<Panel>(p =>
            {
                p.Color = new Color(12, 18, 30, 190);
                p.CornerRadius = 16;
                p.RaycastTarget = false;
            });
            feedback._rows[i] = rt.CreateUiObject("Text", row, r => r.Stretch(8, 2, 8, 2)).AddComponent<Text>(t =>
            {
                t.FontSize = 32;
                t.Color = Color.White;
                t.Shadow = true;
                t.Wrap = false;
            });
            feedback._rowObjects[i] = row;
        }

        var ring = ProgressRing(rt, display, ParkingRingName, new Color(80, 230, 120, 240), out feedback._ringFill, backing: false);
        rt.CreateUiObject("Label", ring, r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = "P";
            t.FontSize = 56;
            t.Color = Color.White;
            t.Shadow = true;
        });
        feedback._ring = ring;

        var stopRing = ProgressRing(rt, display, StopRingName, new Color(250, 210, 40, 240), out feedback._stopRingFill, backing: true);
        feedback._stopRingCount = rt.CreateUiObject("Count", stopRing,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -10), new Vector2(120, 64))).AddComponent<Text>(t =>
        {
            t.Content = "";
            t.FontSize = 56;
            t.Color = Color.White;
            t.Shadow = true;
        });
        feedback._stopRingCaption = rt.CreateUiObject("Caption", stopRing,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, 34), new Vector2(120, 30))).AddComponent<Text>(t =>
        {
            t.Content = "ON";
            t.FontSize = 24;
            t.Color = Color.White;
            t.Shadow = true;
        });
        feedback._stopRing = stopRing;

        // Under the time box, over the sky or the road far ahead rather than the vehicle.
        var cue = rt.CreateUiObject(StopCueName, display,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 124), new Vector2(760, 60)), active: false);
        cue.AddComponent<Panel>(p =>
        {
            p.Color = new Color(120, 90, 0, 215);
            p.BorderColor = new Color(250, 210, 40);
            p.CornerRadius = 16;
            p.RaycastTarget = false;
        });
        feedback._cueText = rt.CreateUiObject("Text", cue, r => r.Stretch(10, 2, 10, 2)).AddComponent<Text>(t =>
        {
            t.FontSize = 30;
            t.Color = Color.White;
            t.Shadow = true;
            t.Wrap = false;
        });
        feedback._cue = cue;
        return feedback;
    }

    /// <summary>
    /// Not done in Create, where both sources are still null. A source assigned after this point
    /// gets no handlers.
    /// </summary>
    protected override void Start() => Subscribe();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (Passengers is not null)
        {
            Passengers.Boarded += OnBoarded;
            Passengers.DroppedOff += OnDroppedOff;
        }
        if (Triggers is not null)
        {
            Triggers.TimeBonusGranted += OnBonus;
            Triggers.ObstacleHit += OnHit;
        }
    }

    protected override void OnDestroy()
    {
        // Detaches through the current property values, so the sources must still be the ones
        // Start used.
        if (!_subscribed) return;
        if (Passengers is not null)
        {
            Passengers.Boarded -= OnBoarded;
            Passengers.DroppedOff -= OnDroppedOff;
        }
        if (Triggers is not null)
        {
            Triggers.TimeBonusGranted -= OnBonus;
            Triggers.ObstacleHit -= OnHit;
        }
    }

    /// <summary>
    /// A group without an entry counts as 0 instead of throwing. With sizes 1 and 4, group 1 gives
    /// "4 passengers boarded".
    /// </summary>
    private int Size(int group) => group >= 0 && group < GroupSizes.Length ? GroupSizes[group] : 0;

    private void OnBoarded(int group) => Show(BoardedText(Size(group)));
    private void OnDroppedOff(int group) => Show(DroppedOffText(Size(group)));
    private void OnBonus(int seconds) => Show(BonusText(seconds));
    private void OnHit(int hits) => Show(HitText(hits));

    /// <summary>Puts a message up in a free row, or in place of the oldest.</summary>
    public void Show(string message)
    {
        var now = (float)Runtime.Time.UnscaledTime;
        var slot = -1;
        for (var i = 0; i < Rows && slot < 0; i++)
            if (_rowObjects[i] is { ActiveSelf: false }) slot = i;
        if (slot < 0)
        {
            slot = 0;
            for (var i = 1; i < Rows; i++)
                if (_shownAt[i] < _shownAt[slot]) slot = i;
        }
        _rows[slot].Content = message;
        Runtime.Local<MessageLog>().Add(message, Runtime.Time.TimeSinceLevelLoad);
        _shownAt[slot] = now;
        _rowObjects[slot].SetActive(true);
    }

    protected override void Update()
    {
        var now = (float)Runtime.Time.UnscaledTime;
        for (var i = 0; i < Rows; i++)
            if (_rowObjects[i] is { ActiveSelf: true } row && now - _shownAt[i] >= MessageSeconds) row.SetActive(false);

        var progress = Triggers is { IsAlive: true } t ? t.ParkingProgress : 0f;
        var shown = progress > 0f;
        if (_ring is not null && _ring.ActiveSelf != shown) _ring.SetActive(shown);
        if (_ringFill is not null)
        {
            _ringFill.FillAmount = progress;
            if (shown) _ringFill.Color = GamePalette.For(Runtime).ParkingFill;
        }
        UpdateStopCue();
    }

    /// <summary>
    /// The bay that matters now: announced with its distance as the vehicle nears it, then, in it,
    /// "slow down" while too fast for it to count, or the ring filling while the passengers move.
    /// </summary>
    private void UpdateStopCue()
    {
        string? cue = null;
        var ring = 0f;
        var t = Triggers is { IsAlive: true } live ? live : null;
        var bay = Passengers is { IsAlive: true } p ? p.CurrentBay : null;
        var inBay = t?.StopBay is { } b ? b : null;
        var dropOff = (inBay ?? bay)?.CompareTag(Constants.tagPassengersDestinationPoint) ?? false;
        if (t is not null && inBay is not null)
        {
            if (t.StoppingInBay)
            {
                ring = MathF.Max(t.StopProgress, 0.001f);
                cue = dropOff ? DropStay : BoardStay;
            }
            else cue = dropOff ? DropSlowDown : BoardSlowDown;
        }
        else if (t is not null && bay is not null)
        {
            var d = bay.Transform.Position - t.Transform.Position;
            // To the bay's near end: the vehicle's middle counts from there.
            var metres = (int)MathF.Round(MathF.Max(0f, MathF.Sqrt(d.X * d.X + d.Z * d.Z) - Content.LevelObjects.StopLength / 2f));
            if (metres <= StopCueDistance) cue = AheadText(dropOff, metres);
        }

        // The log keeps each cue once as it comes up, without the metres that count down.
        var kind = cue is null ? null : ReferenceEquals(cue, DropSlowDown) || ReferenceEquals(cue, BoardSlowDown)
            || ReferenceEquals(cue, DropStay) || ReferenceEquals(cue, BoardStay) ? cue : dropOff ? DropAheadLead : BoardAheadLead;
        if (kind is not null && !ReferenceEquals(kind, _cueLogged)) Runtime.Local<MessageLog>().Add(kind, Runtime.Time.TimeSinceLevelLoad);
        _cueLogged = kind;
        var shown = cue is not null;
        if (_cue is not null && _cue.ActiveSelf != shown) _cue.SetActive(shown);
        if (cue is not null && _cueText is not null && !ReferenceEquals(_cueText.Content, cue)) _cueText.Content = cue;

        var ringShown = ring > 0f;
        if (_stopRing is not null && _stopRing.ActiveSelf != ringShown) _stopRing.SetActive(ringShown);
        if (!ringShown) return;
        if (_stopRingFill is not null) _stopRingFill.FillAmount = ring;
        var group = Passengers?.index ?? -1;
        var count = Counts[Math.Clamp(Size(group), 0, Counts.Length - 1)];
        if (_stopRingCount is not null && !ReferenceEquals(_stopRingCount.Content, count)) _stopRingCount.Content = count;
        var caption = dropOff ? "OFF" : "ON";
        if (_stopRingCaption is not null && !ReferenceEquals(_stopRingCaption.Content, caption)) _stopRingCaption.Content = caption;
    }

    /// <summary>
    /// A ring in the middle of the display that fills round as a wait goes on (hidden at first);
    /// with a backing, a dark disc inside it, so a count reads over the arrow and the roof.
    /// </summary>
    private static GameObject ProgressRing(GameRuntime rt, GameObject display, string name, Color fillColour, out Image fill, bool backing)
    {
        var ring = rt.CreateUiObject(name, display,
            r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -40), new Vector2(150, 150)), active: false);
        ring.AddComponent<Image>(img =>
        {
            img.Sprite = HudIcons.RingShape;
            img.Color = new Color(20, 28, 40, 170);
            img.RaycastTarget = false;
        });
        if (backing)
        {
            rt.CreateUiObject("Backing", ring,
                r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, new Vector2(108, 108))).AddComponent<Panel>(p =>
            {
                p.Color = new Color(20, 28, 40, 215);
                p.CornerRadius = 54;
                p.RaycastTarget = false;
            });
        }
        fill = rt.CreateUiObject("Fill", ring, r => r.Stretch()).AddComponent<Image>(img =>
        {
            img.Sprite = HudIcons.RingShape;
            img.Color = fillColour;
            img.Filled = true;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0f;
            img.RaycastTarget = false;
        });
        return ring;
    }
}
