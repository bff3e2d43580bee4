/*
 * Turns events from the passengers and the trigger handler into short lines of text, and copies
 * the parking progress into a ring every frame. Create builds the objects but leaves the two
 * sources and the group sizes to its caller, who must set the sources before Start, where the
 * handlers are attached once. Each handler formats its text and passes it to Show, which picks a
 * row and stamps it with the time; Update later hides rows whose time is up. Both use unscaled
 * time, so a changed time scale does not alter how long a message stays.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Vehicles;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Short messages on the driving display for what just happened (boarding, drop-off, a time
/// bonus, an obstacle hit), and a ring that fills while the parking check runs. It only listens:
/// the level's rules stay with the trigger handling and the passengers.
/// </summary>
public sealed class DrivingFeedback : Behaviour
{
    public const string MessageRowName = "FeedbackMessage";
    public const string ParkingRingName = "ParkingRing";

    /// <summary>How long a message stays up.</summary>
    public const float MessageSeconds = 2.5f;

    private const int Rows = 3;

    public VehicleTriggerHandler? Triggers { get; set; }
    public PassengersHandler? Passengers { get; set; }

    /// <summary>How many passengers each group has, by group index.</summary>
    public int[] GroupSizes { get; set; } = [];

    /// <summary>
    /// These three arrays run in parallel, one index per row; Create fills the first two. A time in
    /// _shownAt counts only while its row is active.
    /// </summary>
    private readonly Text[] _rows = new Text[Rows];
    private readonly GameObject[] _rowObjects = new GameObject[Rows];
    private readonly float[] _shownAt = new float[Rows];
    private Image? _ringFill;
    private GameObject? _ring;
    /// <summary>
    /// Keeps the handlers from being attached twice, and OnDestroy from detaching before any were
    /// attached.
    /// </summary>
    private bool _subscribed;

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
        for (var i = 0; i < Rows; i++)
        {
            // Rows are 52 high at a pitch of 58, so their offsets are 128, 186 and 244 with a gap
            // of 6 between them.
            var row = rt.CreateUiObject(MessageRowName, display, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 128 + i * 58), new Vector2(560, 52)), active: false);
            row.AddComponent<Panel>(p =>
            {
                p.Color = new Color(12, 18, 30, 190);
                p.CornerRadius = 16;
                // Keeps the panel from taking pointer input meant for controls beneath it.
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

        var ring = rt.CreateUiObject(ParkingRingName, display, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -40), new Vector2(150, 150)), active: false);
        ring.AddComponent<Image>(img =>
        {
            img.Sprite = HudIcons.RingShape;
            img.Color = new Color(20, 28, 40, 170);
            img.RaycastTarget = false;
        });
        // The same shape as the dark ring behind it, so the unfilled part still shows as a track;
        // an amount of 0.25 covers a quarter turn.
        feedback._ringFill = rt.CreateUiObject("Fill", ring, r => r.Stretch()).AddComponent<Image>(img =>
        {
            img.Sprite = HudIcons.RingShape;
            img.Color = new Color(80, 230, 120, 240);
            img.Filled = true;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0f;
            img.RaycastTarget = false;
        });
        rt.CreateUiObject("Label", ring, r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = "P";
            t.FontSize = 56;
            t.Color = Color.White;
            t.Shadow = true;
        });
        feedback._ring = ring;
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
            // Every row is taken, so the smallest stamp loses its place: 4.0, 3.1 and 3.6 pick row
            // 1. On a tie the upper row goes.
            slot = 0;
            for (var i = 1; i < Rows; i++)
                if (_shownAt[i] < _shownAt[slot]) slot = i;
        }
        _rows[slot].Content = message;
        // A fresh stamp gives the new message its full time even in a reused row.
        _shownAt[slot] = now;
        _rowObjects[slot].SetActive(true);
    }

    protected override void Update()
    {
        var now = (float)Runtime.Time.UnscaledTime;
        for (var i = 0; i < Rows; i++)
            if (_rowObjects[i] is { ActiveSelf: true } row && now - _shownAt[i] >= MessageSeconds) row.SetActive(false);

        // A missing or destroyed handler reads as no progress, which hides the ring.
        var progress = Triggers is { IsAlive: true } t ? t.ParkingProgress : 0f;
        var shown = progress > 0f;
        if (_ring is not null && _ring.ActiveSelf != shown) _ring.SetActive(shown);
        if (_ringFill is not null) _ringFill.FillAmount = progress;
    }
}
