using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.Vehicles;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay.FreeDrive;

/// <summary>
/// The free drive's own screens: a caption where a level shows its countdown ("FREE DRIVE", with
/// the next stop and who is on board), a line for what just happened, and the pause screen with
/// RESUME, TO THE YARD and MENU, opened by the pause binding or the display's pause button.
/// </summary>
public sealed class FreeDriveScreens : Behaviour
{
    public const string CanvasName = "FreeDriveCanvas";
    public const string CaptionName = "FreeDriveCaption";
    public const string StatusName = "FreeDriveStatus";
    public const string MessageName = "FreeDriveMessage";
    public const string PauseScreenName = "FreeDrivePauseScreen";
    public const string ResumeButton = "FreeDriveResumeButton";
    public const string MenuButton = "FreeDriveMenuButton";
    public const string YardButton = "FreeDriveYardButton";
    public const string Caption = "FREE DRIVE";

    /// <summary>How long a message stays, in game seconds.</summary>
    public const float MessageSeconds = 3f;

    public Text? Status { get; private set; }
    public Text? Message { get; private set; }
    public GameObject? PauseScreen { get; private set; }
    public FreeDriveStops? Stops { get; set; }
    public VehicleTriggerHandler? Triggers { get; set; }

    /// <summary>Puts the vehicle at the practice yard's entrance; the scene gives it.</summary>
    public Action? ToYard { get; set; }

    private float _messageUntil;
    private bool _parked;

    public static FreeDriveScreens Build(GameRuntime rt, VehicleHud hud)
    {
        var ui = new MenuUi(rt);
        var canvas = rt.CreateCanvas(CanvasName, 20);
        var screens = canvas.AddComponent<FreeDriveScreens>();
        // Top left, where a level's countdown box stands; the top middle is the banner's.
        var corner = RectTransform.Anchors.TopLeft;
        const TextAnchor left = TextAnchor.MiddleLeft;
        ui.Label(canvas, CaptionName, Caption, 40, MenuUi.Gold, r => r.Anchor(corner, new Vector2(24, 14), new Vector2(300, 48)), left);
        screens.Status = ui.Label(canvas, StatusName, "", 24, Color.White, r => r.Anchor(corner, new Vector2(24, 68), new Vector2(340, 32)), left);
        screens.Message = ui.Label(canvas, MessageName, "", 30, MenuUi.Gold, r => r.Anchor(corner, new Vector2(24, 106), new Vector2(340, 40)), left);

        var pause = ui.Screen(canvas, PauseScreenName, new Vector2(640, 300), out var card);
        ui.Title(card, "PAUSED", width: 560);
        var bottom = RectTransform.Anchors.Bottom;
        var resume = ui.Button(card, ResumeButton, "RESUME", MenuUi.Go, bottom, new Vector2(-200, -50), new Vector2(180, 84));
        var yard = ui.Button(card, YardButton, "TO THE YARD", MenuUi.Orange, bottom, new Vector2(0, -50), new Vector2(200, 84), 26);
        var menu = ui.Button(card, MenuButton, "MENU", MenuUi.Blue, bottom, new Vector2(200, -50), new Vector2(180, 84));
        var scope = pause.GetComponent<FocusScope>()!;
        scope.Default = resume;
        resume.OnClick.AddListener(screens.Resume);
        menu.OnClick.AddListener(screens.ToMenu);
        yard.OnClick.AddListener(() =>
        {
            screens.Resume();
            screens.ToYard?.Invoke();
        });
        screens.PauseScreen = pause;
        hud.PauseClicked += screens.Pause;
        return screens;
    }

    public bool Paused => PauseScreen is { ActiveSelf: true };

    public void Pause()
    {
        if (Paused || PauseScreen is null) return;
        Click();
        PauseScreen.SetActive(true);
        Runtime.Time.TimeScale = 0f;
        Runtime.Audio.ListenerPaused = true;
    }

    public void Resume()
    {
        if (!Paused) return;
        Click();
        PauseScreen!.SetActive(false);
        Runtime.Time.TimeScale = 1f;
        Runtime.Audio.ListenerPaused = false;
    }

    public void ToMenu()
    {
        Click();
        Runtime.Time.TimeScale = 1f;
        Runtime.Audio.ListenerPaused = false;
        Runtime.Scenes.Load(GamePlayUIManager.MainMenuScene);
    }

    /// <summary>Shows <paramref name="text"/> under the caption for a few seconds.</summary>
    public void Show(string text)
    {
        if (Message is null) return;
        Message.Content = text;
        _messageUntil = (float)Runtime.Time.TimeSinceLevelLoad + MessageSeconds;
    }

    protected override void Start()
    {
        if (Stops is not null) Stops.StopServed += (_, boarded, dropped) =>
            Show(dropped > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{dropped} OFF, {boarded} ON")
                : string.Create(CultureInfo.InvariantCulture, $"{boarded} ON BOARD"));
    }

    protected override void Update()
    {
        if (ControlBindings.For(Runtime).Down(Runtime.Input, ControlActions.Pause))
        {
            if (Paused) Resume();
            else Pause();
        }
        if (Message is not null && Message.Content.Length > 0 && Runtime.Time.TimeSinceLevelLoad > _messageUntil) Message.Content = "";
        if (Triggers is { } t)
        {
            // The yard's bay: standing in it facing its way for the parking check's three seconds.
            var parked = t.ParkingProgress >= 1f;
            if (parked && !_parked) Show("PARKED");
            _parked = parked;
        }
        if (Status is not null && Stops is { } s)
        {
            var riding = s.Riding >= 0 ? s.Groups[s.Riding].Passengers : 0;
            Status.Content = string.Create(CultureInfo.InvariantCulture, $"NEXT STOP {s.Next + 1}   ON BOARD {riding}");
        }
    }

    private static void Click()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
    }
}
