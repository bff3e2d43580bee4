/*
 * Assembles the gameplay canvas once, then leaves other components to run it. Build makes the
 * instance and BuildAll creates the HUD and the screens; the builder methods return small records
 * of the texts, panels and buttons that still need connecting. BuildAll then hands those parts to
 * GamePlayUIManager, GamePlayKeyboard, HudCover and timeController, and WireButtons points the
 * clicks at the manager. The screens and counter boxes start inactive, and the summary values
 * empty, until the running level shows and fills them. AttachVehicleHud must come after Build,
 * because it uses the UI property that BuildAll sets.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using TransitDrive.Game.Vehicles;
using TransitDrive.Sdk.Ads;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay;

/// <summary>
/// Builds the gameplay scene's screens in code: the head-up counters, the objective, pause, fail
/// (with the watch-video offer), complete, rate-us and loading panels, wired into a
/// <see cref="GamePlayUIManager"/>, and the <see cref="timeController"/> that drives the timer
/// text. Create the scene's <see cref="GamePlayManager"/> first, so the screens' start runs last
/// and the level stays frozen behind the objective screen.
/// </summary>
public sealed class GamePlayScreens
{
    /// <summary>
    /// WatchReplay finds the canvas again by this name, so the object created in BuildAll and that
    /// lookup must go on sharing the constant.
    /// </summary>
    public const string CanvasName = "GamePlayCanvas";
    public const string HudName = "GamePlayHud";

    public const string ObjectiveScreenName = "ObjectiveScreen";
    public const string PauseScreenName = "PauseScreen";
    public const string LevelFailScreenName = "LevelFailScreen";
    public const string WatchVideoPanelName = "WatchVideoPanel";
    public const string LevelCompleteScreenName = "LevelCompleteScreen";
    public const string RateUsScreenName = "RateUsScreen";
    public const string LoadingScreenName = "LoadingScreen";

    public const string TimerPanelName = "TimerPanel";
    public const string HitCounterPanelName = "HitCounterPanel";
    public const string CoinsPanelName = "CoinsPanel";
    public const string TimerTextName = "TimerText";
    public const string HitCounterTextName = "HitCounterText";
    public const string CoinsTextName = "CoinsText";
    public const string ObjectiveTextName = "ObjectiveText";
    public const string ObjectiveHintName = "ObjectiveHint";

    public const string StopsHowTo = "Stops: stop, or roll at walking pace, with the bus's middle in the yellow bay until the ring fills.";
    public const string ParkingHowToStart = "Park: stand still in the blue square facing the arrow until the P ring fills.";

    /// <summary>The objective screen's note on how a level's stops and bay work, naming the player's controls.</summary>
    public static string HowTo(bool passengers, bool parking, ControlBindings controls)
    {
        // Passengers and parking together give both notes on two lines, one alone gives its own
        // note, and neither falls back to the general driving hint. With passengers false and
        // parking true, for example, the result is the parking note with its reversing hint and no
        // stops line.
        var park = ParkingHowToStart + " " + ControlHints.ReverseWhenStopped(controls);
        return passengers && parking ? StopsHowTo + "\n" + park : passengers ? StopsHowTo : parking ? park : ControlHints.Driving(controls);
    }
    public const string FailHitsTextName = "FailHitsText";
    public const string FailTimeTextName = "FailTimeText";
    public const string CompleteCoinsTextName = "CompleteCoinsText";
    public const string TotalTimeTextName = "TotalTimeText";
    public const string CompleteTimeTextName = "CompleteTimeText";
    /// <summary>
    /// A prefix, not a full name: BuildLevelComplete appends a number counted from 1, so the
    /// leftmost star is "CompleteStar1".
    /// </summary>
    public const string CompleteStarName = "CompleteStar";

    public const string OkButton = "OkButton";
    public const string ResumeButton = "ResumeButton";
    public const string PauseSettingsButton = "PauseSettingsButton";
    public const string RestartButton = "RestartButton";
    /// <summary>
    /// Used on the pause, fail and complete cards alike, so a search by this name has to start from
    /// the right screen. WatchReplayButton is likewise shared by the fail and complete cards.
    /// </summary>
    public const string HomeButton = "HomeButton";
    public const string RetryButton = "RetryButton";
    public const string ContinueButton = "ContinueButton";
    public const string WatchVideoButton = "WatchVideoButton";
    public const string NextButton = "NextButton";
    public const string ReplayButton = "ReplayButton";

    /// <summary>The end screens' REPLAY: watch the attempt again (<see cref="ReplayButton"/> plays the level again).</summary>
    public const string WatchReplayButton = "WatchReplayButton";
    public const string RateButton = "RateButton";
    public const string NotNowButton = "NotNowButton";

    /// <summary>Names the vehicle package's on-screen canvas gives its buttons.</summary>
    public const string VehiclePauseButton = "PauseButton";
    public const string VehicleHornButton = "HornButton";

    /// <summary>The area of a screen, clear of every ad's place, that its card is centred in.</summary>
    public const string CardAreaName = "CardArea";

    private static readonly Color Gold = UiStyle.Gold;
    private static readonly Color Soft = UiStyle.Soft;
    private static readonly Color Go = UiStyle.Go;
    private static readonly Color Blue = UiStyle.Blue;
    private static readonly Color Orange = UiStyle.Orange;
    private static readonly Color Grey = UiStyle.Grey;

    /// <summary>Watching again is neither going on nor leaving: a colour of its own.</summary>
    private static readonly Color Purple = new(128, 84, 200);

    private readonly GameRuntime _rt;

    // The end and pause screens show the native rectangle and the promotion banner with the banners.
    private readonly AdMargins _margins;

    private GamePlayScreens(GameRuntime rt)
    {
        _rt = rt;
        // Worked out once and used by Screen for the area of each card, so the objective and
        // rate-us cards also stay clear of the native rectangle. Grow adds a gap, so that a card
        // does not touch an ad's place.
        _margins = AdPlaces.Reserved(rt, nativeRect: true).Grow(UiStyle.Gap);
    }

    /// <summary>
    /// These properties are null until BuildAll has run, which Build guarantees before it returns
    /// the instance. During building the order matters: Canvas is set first, Hud before its boxes,
    /// Summary with the complete screen, then UI and finally Timer.
    /// </summary>
    public GamePlayUIManager UI { get; private set; } = null!;
    public timeController Timer { get; private set; } = null!;
    public LevelCompleteScript Summary { get; private set; } = null!;
    public GameObject Canvas { get; private set; } = null!;
    public GameObject Hud { get; private set; } = null!;

    /// <summary>Builds the screens on a canvas of their own, drawn above a vehicle canvas of a lower order.</summary>
    public static GamePlayScreens Build(GameRuntime rt, int sortingOrder = 20)
    {
        var s = new GamePlayScreens(rt);
        s.BuildAll(sortingOrder);
        return s;
    }

    /// <summary>
    /// Makes the vehicle's driving display the on-screen canvas: hidden until the objective's OK,
    /// its pause button pausing the level. Its horn is a held control the vehicle itself reports,
    /// so no click handler sounds it a second time.
    /// </summary>
    public void AttachVehicleHud(VehicleHud hud)
    {
        // With this reference the manager's end sequences can hide the driving display before they
        // open the fail or complete screen. Attach a given display once only: a second call would
        // add the pause handler again, and one click would then run it twice.
        UI.vehicleHudCanvas = hud.GameObject;
        hud.GameObject.SetActive(false);
        hud.PauseClicked += UI.PauseBtnClicked;
    }

    // ---- building ---------------------------------------------------------------------------

    private void BuildAll(int sortingOrder)
    {
        // Everything else hangs below this object, so it has to exist before the first builder
        // runs.
        Canvas = _rt.CreateCanvas(CanvasName, sortingOrder);
        // In drawing order: each screen lies over those made before it.
        var hud = BuildHud();
        var objective = BuildObjective();
        var pause = BuildPause();
        // Takes the pause screen and its SETTINGS button, so it has to follow BuildPause. That is
        // also why WireButtons gives this button no handler.
        var settings = PauseLog.BuildSettings(_rt, Canvas, pause.Screen, pause.Settings);
        var fail = BuildLevelFail();
        var complete = BuildLevelComplete();
        var rateUs = BuildRateUs();
        var loading = BuildLoading();

        // Added only now because the manager needs the finished parts of all the builders. A new
        // text or panel that the manager must fill or open has to be carried out of its builder in
        // the record and assigned here.
        UI = Canvas.AddComponent<GamePlayUIManager>(u =>
        {
            u._ObjectiveScreen = objective.Screen;
            u._PauseScreen = pause.Screen;
            u._LevelFailScreen = fail.Screen;
            u._LevelCompltScreen = complete.Screen;
            u._RateUsScreen = rateUs.Screen;
            u._LoadingScreen = loading;
            u._watchVideoScreen = fail.Offer;
            u._timerText = hud.TimerText;
            u._ObjectiveTxt = objective.Text;
            u.ObjectiveHintText = objective.HowTo;
            u._obstacleHitCounterText = hud.HitsText;
            u._coinsText = hud.CoinsText;
            // Despite the field's name this text shows hits: the failure sequence writes the
            // obstacle hit count into it in game mode 0 and "--" in other modes.
            u.passengerCounter = fail.Hits;
            u.timeCounter = fail.Time;
        });
        WireButtons(UI, objective, pause, fail, complete, rateUs);

        // Rate-us opens while the complete screen is still up, so its entry has to stand before
        // that one in MainButtons. With both open, Enter then means NOT NOW and does not start the
        // next level from underneath.
        Canvas.AddComponent<GamePlayKeyboard>(k =>
        {
            k.Screens = UI;
            k.Loading = loading;
            // The topmost screen first: its main button is the one Enter presses.
            k.MainButtons = [(rateUs.Screen, rateUs.NotNow), (pause.Screen, pause.Resume),
                (complete.Screen, complete.Next), (fail.Screen, fail.Retry), (objective.Screen, objective.Ok)];
            k.Resume = pause.Resume;
            k.Settings = settings;
        });

        // One cover is shared by all the listed screens, since two of them can be open together,
        // as rate-us and complete are. A single screen closing therefore does not by itself mean
        // that the level is in view again. A new full-screen panel belongs in this list too.
        var cover = new HudCover(Hud);
        foreach (var screen in new[] { objective.Screen, pause.Screen, fail.Screen, complete.Screen, rateUs.Screen, loading })
            screen.AddComponent<HudBehindScreens>(h => h.Cover = cover);

        // Lives on an object of its own, outside the canvas, and receives the three counter boxes,
        // which BuildHud leaves inactive. The level manager reaches it through
        // timeController.instance when the level starts.
        Timer = _rt.CreateObject("TimeController").AddComponent<timeController>(t =>
        {
            t.timerUI = hud.TimerPanel;
            t.obstacleHitCounterUI = hud.HitsPanel;
            t.coinsCounterUI = hud.CoinsPanel;
        });
    }

    /// <summary>
    /// The builders' results are positional records, and many neighbours share a type. Swapping two
    /// buttons or two texts in a constructor call still compiles, so keep the order of the
    /// arguments and of the declaration in step.
    /// </summary>
    private sealed record HudParts(GameObject TimerPanel, Text TimerText, GameObject HitsPanel, Text HitsText, GameObject CoinsPanel, Text CoinsText);

    private sealed record ObjectiveParts(GameObject Screen, Text Text, Text HowTo, Button Ok);

    private sealed record PauseParts(GameObject Screen, Button Resume, Button Restart, Button Home, Button Settings);

    /// <summary>
    /// Watch is the offer's WATCH VIDEO button and WatchReplay is the card's REPLAY button.
    /// </summary>
    private sealed record LevelFailParts(GameObject Screen, Text Hits, Text Time,
        Button Retry, Button Continue, Button Home, GameObject Offer, Button Watch, Button WatchReplay);

    /// <summary>
    /// Here Watch is the button labelled REPLAY, which shows the attempt again, while Replay is the
    /// one labelled PLAY AGAIN, which starts the level again.
    /// </summary>
    private sealed record LevelCompleteParts(GameObject Screen, Button Replay, Button Next, Button Home, Button Watch);

    private sealed record RateUsParts(GameObject Screen, Button Rate, Button NotNow);

    /// <summary>The head-up counters: shown by the timer's start while no screen is over the level; they take no clicks.</summary>
    private HudParts BuildHud()
    {
        // Assigned before the boxes are made, because HudBox uses Hud as their parent. As the
        // canvas's first child it is drawn below the screens.
        Hud = Node(HudName, Canvas, r => r.Stretch());
        var timerPanel = HudBox(TimerPanelName, "TIME", new Vector2(0.5f, 0),
            new Vector2(0, 16), new Vector2(220, 96), 52, out var timerText, TimerTextName);
        // Hits and coins share the top left corner: the hits box runs from x 20 to 190 and the
        // coins box starts at 204, leaving 14 between them. Widening the first means moving the
        // second.
        var hitsPanel = HudBox(HitCounterPanelName, "HITS", new Vector2(0, 0),
            new Vector2(20, 16), new Vector2(170, 84), 40, out var hitsText, HitCounterTextName);
        var coinsPanel = HudBox(CoinsPanelName, "COINS", new Vector2(0, 0),
            new Vector2(204, 16), new Vector2(200, 84), 40, out var coinsText, CoinsTextName);
        return new HudParts(timerPanel, timerText, hitsPanel, hitsText, coinsPanel, coinsText);
    }

    private ObjectiveParts BuildObjective()
    {
        var objective = Screen(ObjectiveScreenName, new Vector2(780, 500), out var objectiveCard);
        // The number is read while building, so Constants.currentLevel must already hold the
        // chosen level. It counts from zero, so level index 0 is titled "LEVEL 1".
        Title(objectiveCard, "LEVEL " + (Constants.currentLevel + 1).ToString(CultureInfo.InvariantCulture), Gold);
        var objectiveText = Label(objectiveCard, ObjectiveTextName, "", 32, Color.White,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(700, 146)));
        // Offsets run down from the card's top: the objective fills 90 to 236, this note 240 to
        // 360, and OK starts at 500 - 52 - 84 = 364. The room is nearly used up, so a taller text
        // needs a taller card.
        var howTo = Label(objectiveCard, ObjectiveHintName, "", 25, Gold,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(700, 120)));
        var ok = MakeButton(objectiveCard, OkButton, "OK", Go, new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(260, 84));
        Hint(objectiveCard, ControlHints.ToStart(Controls));
        return new ObjectiveParts(objective, objectiveText, howTo, ok);
    }

    private PauseParts BuildPause()
    {
        // The card stands right of the middle, the level's message log left of it.
        var pause = Screen(PauseScreenName, new Vector2(460, 500), out var pauseCard, new Vector2(PauseLog.CardShift, 0));
        Title(pauseCard, "PAUSED", Gold);
        // Within the card, clear of the log beside it.
        pauseCard.Transform.Find(pauseCard.Name + "Title")!.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(420, 68);
        // The column's buttons start 90 apart, at 96, 186, 276 and 366, so the height in
        // UiStyle.ColumnButtonSize has to stay below 90 or they would overlap.
        var resume = MakeButton(pauseCard, ResumeButton, "RESUME", Go, new Vector2(0.5f, 0), new Vector2(0, 96), UiStyle.ColumnButtonSize);
        var restart = MakeButton(pauseCard, RestartButton, "RESTART", Blue, new Vector2(0.5f, 0), new Vector2(0, 186), UiStyle.ColumnButtonSize);
        var settings = MakeButton(pauseCard, PauseSettingsButton, "SETTINGS", Blue, new Vector2(0.5f, 0), new Vector2(0, 276),
            UiStyle.ColumnButtonSize);
        var pauseHome = MakeButton(pauseCard, HomeButton, "MENU", Grey, new Vector2(0.5f, 0), new Vector2(0, 366), UiStyle.ColumnButtonSize);
        Hint(pauseCard, ControlHints.ToResume(Controls));
        // The log's parent is the card area, not the card, so it can stand beside the card and
        // still keep out of the ads' places.
        PauseLog.Build(_rt, pauseCard.Transform.Parent!.GameObject);
        return new PauseParts(pause, resume, restart, pauseHome, settings);
    }

    /// <summary>Level fail, with the watch-video offer above its card; the two are centred together.</summary>
    private LevelFailParts BuildLevelFail()
    {
        const float failHeight = 390, offerHeight = 96, offerGap = 10;
        // Moves the card down by half of what the offer and its gap add, here (96 + 10) / 2 = 53,
        // so that card and offer together are centred.
        const float failShift = (offerHeight + offerGap) / 2;
        var fail = Screen(LevelFailScreenName, new Vector2(820, failHeight), out var failCard, new Vector2(0, failShift));
        Title(failCard, "LEVEL FAILED", UiStyle.Failure);
        // Both values stay blank when the screen opens. The failure sequence fills them after the
        // offer's wait of six seconds, and later still if a rewarded video is showing then.
        var failHits = Row(failCard, "Hits", FailHitsTextName, 100);
        var failTime = Row(failCard, "Time given (s)", FailTimeTextName, 158);
        // The four buttons differ in width, so their centres are uneven but the gaps are all 14:
        // RETRY ends at -301 + 90 = -211 and REPLAY starts at -107 - 90 = -197. Changing one width
        // means moving its neighbours.
        var retry = MakeButton(failCard, RetryButton, "RETRY", Blue, new Vector2(0.5f, 1), new Vector2(-301, -40), new Vector2(180, 84));
        var failWatch = MakeButton(failCard, WatchReplayButton, "REPLAY", Purple, new Vector2(0.5f, 1), new Vector2(-107, -40), new Vector2(180, 84));
        var cont = MakeButton(failCard, ContinueButton, "CONTINUE", Orange, new Vector2(0.5f, 1), new Vector2(102, -40), new Vector2(210, 84));
        var failHome = MakeButton(failCard, HomeButton, "MENU", Grey, new Vector2(0.5f, 1), new Vector2(306, -40), new Vector2(170, 84));
        Hint(failCard, ControlHints.ToRetry(Controls));
        // Measured from the centre of the area, with negative values above it: 53 - 195 - 10 - 48
        // = -200. The offer then spans -248 to -152 and the card -142 to 248, so the pair reaches
        // equally far up and down.
        var offerY = failShift - failHeight / 2 - offerGap - offerHeight / 2;
        // A sibling of the card, placed in the same area, because it lies outside the card's edge.
        // It starts inactive, so the fail screen can be open with or without it.
        var offer = Node(WatchVideoPanelName, failCard.Transform.Parent!.GameObject,
            r => r.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, offerY), new Vector2(820, offerHeight)), active: false);
        offer.AddComponent<Panel>(p =>
        {
            p.Color = new Color(60, 40, 12, 240);
            p.BorderColor = Orange;
            p.BorderWidth = UiStyle.CardBorderWidth;
            p.CornerRadius = UiStyle.ButtonRadius;
        });
        Label(offer, "WatchVideoText", "Watch a video and carry on with half the time!", 28, Color.White,
            r => r.Anchor(new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(430, 84)), TextAnchor.MiddleLeft);
        var watch = MakeButton(offer, WatchVideoButton, "WATCH VIDEO", Orange, new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(230, 72));
        return new LevelFailParts(fail, failHits, failTime, retry, cont, failHome, offer, watch, failWatch);
    }

    /// <summary>Level complete; its summary is filled in as it opens.</summary>
    private LevelCompleteParts BuildLevelComplete()
    {
        var complete = Screen(LevelCompleteScreenName, new Vector2(860, 490), out var completeCard);
        Title(completeCard, "LEVEL COMPLETE!", UiStyle.Success);
        var completeCoins = Row(completeCard, "Coins", CompleteCoinsTextName, 92);
        var totalTime = Row(completeCard, "Time limit (s)", TotalTimeTextName, 144);
        var completeTime = Row(completeCard, "Time taken (s)", CompleteTimeTextName, 196);
        // As on the fail card, the centres are chosen for gaps of 14 between buttons of unequal
        // width: PLAY AGAIN ends at -176 and REPLAY starts at -162.
        var replay = MakeButton(completeCard, ReplayButton, "PLAY AGAIN", Blue, new Vector2(0.5f, 1), new Vector2(-291, -40), new Vector2(230, 84));
        var watch = MakeButton(completeCard, WatchReplayButton, "REPLAY", Purple, new Vector2(0.5f, 1), new Vector2(-72, -40), new Vector2(180, 84));
        var next = MakeButton(completeCard, NextButton, "NEXT", Go, new Vector2(0.5f, 1), new Vector2(127, -40), new Vector2(190, 84));
        var completeHome = MakeButton(completeCard, HomeButton, "MENU", Grey, new Vector2(0.5f, 1), new Vector2(321, -40), new Vector2(170, 84));
        Hint(completeCard, ControlHints.ForNextLevel(Controls));
        const float starsTop = 254;
        Label(completeCard, "CompleteStarsCaption", "Stars", 34, Soft,
            r => r.Anchor(new Vector2(0, 0), new Vector2(80, starsTop), new Vector2(300, 48)), TextAnchor.MiddleLeft);
        var stars = new Image[LevelStars.Max];
        for (var i = 0; i < stars.Length; i++)
        {
            // Counts back from the right edge, so the last star sits 80 in, level with the values
            // above, and the others step left by 54, which is 48 of picture and 6 of gap. Three
            // stars would get -188, -134 and -80. Being declared inside the loop, x is a separate
            // variable for each layout callback.
            var x = -80 - (stars.Length - 1 - i) * 54f;
            stars[i] = Node(CompleteStarName + (i + 1).ToString(CultureInfo.InvariantCulture), completeCard,
                r => r.Anchor(new Vector2(1, 0), new Vector2(x, starsTop), new Vector2(48, 48))).AddComponent<Image>(im =>
            {
                im.Sprite = FrontEnd.MenuArt.StarPicture;
                im.RaycastTarget = false;
            });
        }
        // The array runs from left to right, so index 0 is the leftmost star.
        complete.AddComponent<CompleteStars>(c => c.Stars = stars);
        Summary = complete.AddComponent<LevelCompleteScript>(l =>
        {
            l.coinsText = completeCoins;
            l.totalTimeText = totalTime;
            l.completeTimeText = completeTime;
        });
        return new LevelCompleteParts(complete, replay, next, completeHome, watch);
    }

    /// <summary>Rate-us lies over the complete screen.</summary>
    private RateUsParts BuildRateUs()
    {
        var rateUs = Screen(RateUsScreenName, new Vector2(600, 330), out var rateCard);
        Title(rateCard, "ENJOYING THE RIDE?", Gold);
        Label(rateCard, "RateUsText", "Give Transit Drive five stars on the store!", 30, Soft,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 104), new Vector2(540, 90)));
        var rate = MakeButton(rateCard, RateButton, "RATE", Go, new Vector2(0.5f, 1), new Vector2(-130, -40), UiStyle.ButtonSize);
        var notNow = MakeButton(rateCard, NotNowButton, "NOT NOW", Grey, new Vector2(0.5f, 1), new Vector2(130, -40), UiStyle.ButtonSize);
        // Gives the screen's cancel action the same button as declining, so backing out takes the
        // NOT NOW path through the manager. The lookup cannot come back empty, because Screen adds
        // a FocusScope to what it creates.
        rateUs.GetComponent<FocusScope>()!.Cancel = notNow;
        return new RateUsParts(rateUs, rate, notNow);
    }

    private GameObject BuildLoading()
    {
        // Made directly with Node, as it needs no card or ad margins. Being created last it covers
        // the other screens, and the full alpha and square corners below let nothing show through.
        var loading = Node(LoadingScreenName, Canvas, r => r.Stretch(), active: false);
        loading.AddComponent<Panel>(p =>
        {
            p.Color = UiStyle.Backdrop.WithAlpha((byte)255);
            p.CornerRadius = 0;
        });
        Label(loading, "LoadingText", "LOADING...", 56, Gold, r => r.Stretch());
        return loading;
    }

    /// <summary>Each button calls the manager's handler for its screen, with the choice the handler expects.</summary>
    private static void WireButtons(GamePlayUIManager ui, ObjectiveParts objective,
        PauseParts pause, LevelFailParts fail, LevelCompleteParts complete, RateUsParts rateUs)
    {
        objective.Ok.OnClick.AddListener(ui.GTObjectiveControl_OnOKClicked);
        pause.Restart.OnClick.AddListener(() => ui.GTPause_OnBtnClicked(GamePlayUIManager.PauseButton.Restart));
        pause.Home.OnClick.AddListener(() => ui.GTPause_OnBtnClicked(GamePlayUIManager.PauseButton.MainMenu));
        pause.Resume.OnClick.AddListener(() => ui.GTPause_OnBtnClicked(GamePlayUIManager.PauseButton.Resume));
        fail.Retry.OnClick.AddListener(() => ui.GTLevelFail_OnBtnClicked(GamePlayUIManager.FailButton.Retry));
        fail.Continue.OnClick.AddListener(() => ui.GTLevelFail_OnBtnClicked(GamePlayUIManager.FailButton.Continue));
        // The offer's button and the card's CONTINUE make the same choice, so both ways to go on
        // share one handler and cannot drift apart.
        fail.Watch.OnClick.AddListener(() => ui.GTLevelFail_OnBtnClicked(GamePlayUIManager.FailButton.Continue));
        fail.Home.OnClick.AddListener(() => ui.GTLevelFail_OnBtnClicked(GamePlayUIManager.FailButton.MainMenu));
        complete.Replay.OnClick.AddListener(() => ui.GTLevelComplete_OnBtnClicked(GamePlayUIManager.CompleteButton.Replay));
        complete.Home.OnClick.AddListener(() => ui.GTLevelComplete_OnBtnClicked(GamePlayUIManager.CompleteButton.MainMenu));
        // Both REPLAY buttons bypass the manager's choice handlers, because watching an attempt
        // neither restarts nor leaves the level.
        complete.Watch.OnClick.AddListener(() => WatchReplay(ui));
        fail.WatchReplay.OnClick.AddListener(() => WatchReplay(ui));
        complete.Next.OnClick.AddListener(() => ui.GTLevelComplete_OnBtnClicked(GamePlayUIManager.CompleteButton.Next));
        rateUs.Rate.OnClick.AddListener(() => ui.GTRateUS_OnBtnClicked(GamePlayUIManager.RateUsButton.Rate));
        rateUs.NotNow.OnClick.AddListener(() => ui.GTRateUS_OnBtnClicked(GamePlayUIManager.RateUsButton.NotNow));
    }

    /// <summary>The attempt's replay over the level, the screens put away until its BACK.</summary>
    private static void WatchReplay(GamePlayUIManager ui)
    {
        // Being static, this has no Canvas property to use, so it looks the canvas up by name;
        // without one the click does nothing.
        if (ui.Runtime.Find(CanvasName) is { } canvas) Replays.ReplayViewer.WatchLastAttempt(ui.Runtime, canvas);
    }

    private GameObject Node(string name, GameObject parent, Action<RectTransform> layout, bool active = true) =>
        _rt.CreateUiObject(name, parent, layout, active);

    private GameObject HudBox(string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, float valueSize,
        out Text value, string valueName)
    {
        // Inactive until the timer controller shows it, and its panel is no raycast target, so a
        // click on the box can reach what lies below.
        var box = Node(name, Hud, r => r.Anchor(anchor, position, size), active: false);
        box.AddComponent<Panel>(p =>
        {
            p.Color = UiStyle.Hud;
            p.BorderColor = UiStyle.CardBorder;
            p.CornerRadius = UiStyle.BoxRadius;
            p.RaycastTarget = false;
        });
        Label(box, name + "Caption", caption, UiStyle.CaptionSize, Soft,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(size.X - 16, 22)));
        // The insets are left, top, right and bottom. The caption occupies 4 to 26 from the top,
        // so the value starts at 30; a box 84 high leaves it 84 - 30 - 4 = 50 for text of size 40.
        value = Label(box, valueName, "", valueSize, Color.White, r => r.Stretch(8, 30, 8, 4));
        return box;
    }

    /// <summary>
    /// A full-screen dimmed panel, which also keeps clicks and keys off what lies beneath, with a
    /// card in the middle of the room the ads leave.
    /// </summary>
    private GameObject Screen(string name, Vector2 cardSize, out GameObject card, Vector2? cardOffset = null)
    {
        var screen = Node(name, Canvas, r => r.Stretch(), active: false);
        screen.AddComponent<Panel>(UiStyle.AsShade);
        screen.AddComponent<FocusScope>();
        var m = _margins;
        // Nested as screen, area and card: the shade fills the whole canvas, while only the area
        // is inset by the ad margins. Callers reach the area as the card's parent when they place
        // something beside the card. A positive y in cardOffset moves the card down.
        var area = Node(CardAreaName, screen, r => r.Stretch(m.Left, m.Top, m.Right, m.Bottom));
        card = Node(name + "Card", area, r => r.Anchor(new Vector2(0.5f, 0.5f), cardOffset ?? Vector2.Zero, cardSize));
        card.AddComponent<Panel>(UiStyle.AsCard);
        return screen;
    }

    /// <summary>
    /// The object's name is derived from the card's, as in "PauseScreenCardTitle", and BuildPause
    /// finds it by that name to narrow it; change the two together. The title fills 18 to 86 from
    /// the top, so content below it starts later than that.
    /// </summary>
    private void Title(GameObject card, string text, Color color) =>
        Label(card, card.Name + "Title", text, UiStyle.TitleSize, color,
            r => r.Anchor(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(660, 68)));

    private ControlBindings Controls => ControlBindings.For(_rt);

    /// <summary>
    /// Takes the strip from 8 to 32 above the card's bottom edge, which is why the bottom rows of
    /// buttons are raised by at least 40.
    /// </summary>
    private void Hint(GameObject card, string text) =>
        Label(card, card.Name + "Hint", text, UiStyle.CaptionSize, UiStyle.Faint,
            r => r.Anchor(new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(400, 24)));

    /// <summary>A caption on the left and a value on the right of one line of a summary.</summary>
    private Text Row(GameObject card, string caption, string valueName, float top)
    {
        // Caption and value hang from opposite edges, each 80 in, so a row fits cards of different
        // widths. On the 820 wide fail card the caption runs from 80 to 380 and the value from 520
        // to 740.
        Label(card, valueName + "Caption", caption, 34, Soft,
            r => r.Anchor(new Vector2(0, 0), new Vector2(80, top), new Vector2(300, 48)), TextAnchor.MiddleLeft);
        return Label(card, valueName, "", 40, Color.White,
            r => r.Anchor(new Vector2(1, 0), new Vector2(-80, top), new Vector2(220, 48)), TextAnchor.MiddleRight);
    }

    private Text Label(GameObject parent, string name, string text, float size, Color color, Action<RectTransform> layout,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Node(name, parent, layout).AddComponent<Text>(t => UiStyle.AsLabel(t, text, size, color, alignment));

    /// <summary>
    /// The label object is named after the button with "Label" added, and its insets keep the text
    /// off the face's edge. The face takes the given colour, while the text is white on all of
    /// them.
    /// </summary>
    private Button MakeButton(GameObject parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size) =>
        _rt.CreateLabelledButton(name, parent, r => r.Anchor(anchor, position, size), i => UiStyle.AsButtonFace(i, color),
            t => UiStyle.AsLabel(t, label, UiStyle.ButtonTextSize, Color.White), r => r.Stretch(8, 4, 8, 4), name + "Label");
}
