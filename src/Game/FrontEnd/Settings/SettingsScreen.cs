/*
 * Builds the settings screen's objects in code and wires their buttons; beyond the fixed entry
 * lists it keeps no state. Build makes the card, the tabs and four empty pages, has one helper
 * fill each page, then puts SettingsScript and SettingsPages on the screen object. A switch is an
 * Entry: Make turns it into a button with a SettingButton, whose Click runs Press and then reads
 * Caption again. Captions ask the preferences, the application or the settings classes at that
 * moment, so a label shows the value now in force, not a copy kept here.
 */
using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Game.Vehicles;
using TransitDrive.Game.Vehicles.Guide;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// The settings screen, in pages behind a row of tabs (GENERAL, DISPLAY, ACCESSIBILITY, CONTROLS),
/// built the same on the main menu and over the pause screen. Each page's switches are a list of
/// entries, so a new switch is one more line in its list. The arrows and the d-pad reach every
/// button (the tabs, then the page below them), Enter or A presses, Escape or B is BACK.
/// </summary>
public static class SettingsScreen
{
    public const string ScreenName = "SettingsScreen";
    public const string BackButton = "BackButton";

    public const string GeneralTab = "SettingsGeneralTab";
    public const string DisplayTab = "SettingsDisplayTab";
    public const string AccessibilityTab = "SettingsAccessibilityTab";

    /// <summary>The controls page's tab; its page is built by <see cref="BuildControlsPage"/>.</summary>
    public const string ControlsTab = "SettingsControlsTab";

    public const string GeneralPage = "SettingsGeneralPage";
    public const string DisplayPage = "SettingsDisplayPage";
    public const string AccessibilityPage = "SettingsAccessibilityPage";
    public const string ControlsPage = "SettingsControlsPage";

    public const string SoundToggle = "SoundToggle";
    public const string MusicToggle = "MusicToggle";
    public const string LookBackToggle = "LookBackToggle";
    public const string PauseWhenAwayToggle = "PauseWhenAwayToggle";
    public const string GhostToggle = "GhostToggle";
    public const string TurningGuideToggle = "TurningGuideToggle";

    public const string QualityButton = "QualityButton";
    public const string QualityLine = "QualityLine";
    public const string FullScreenToggle = "FullScreenToggle";
    public const string WindowSizeButton = "WindowSizeButton";
    public const string VSyncToggle = "VSyncToggle";
    public const string FrameCapButton = "FrameCapButton";
    public const string FpsCounterToggle = "FpsCounterToggle";
    public const string AntiAliasingToggle = "AntiAliasingToggle";

    public const string ColourBlindToggle = "ColourBlindToggle";
    public const string ReducedMotionToggle = "ReducedMotionToggle";
    public const string TextSizeDown = "TextSizeDown";
    public const string TextSizeUp = "TextSizeUp";
    public const string TextSizeTrack = "TextSizeTrack";
    public const string TextSizeValue = "TextSizeValue";

    /// <summary>
    /// Offsets on the pages rest on this size: a page is inset 20 at each side, 172 at the top and
    /// 16 at the bottom, which leaves 940 by 402 to lay out in.
    /// </summary>
    public static readonly Vector2 CardSize = new(980, 590);

    /// <summary>A switch or a choice on a page: its button's name, its label, and what a press does.</summary>
    public readonly record struct Entry(string Name, Func<GameRuntime, string> Caption, Action<GameRuntime> Press);

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    /// <summary>The general page's switches, two to a row under the sound and music pictures.</summary>
    public static readonly Entry[] GeneralEntries =
    [
        new(LookBackToggle, rt => rt.Preferences.GetInt(FollowCamera.LookBackPreference, 0) == 1 ? "REVERSING: LOOK BACK" : "REVERSING: STAY BEHIND",
            rt => rt.Preferences.SetInt(FollowCamera.LookBackPreference, rt.Preferences.GetInt(FollowCamera.LookBackPreference, 0) == 1 ? 0 : 1)),
        new(PauseWhenAwayToggle, rt => "PAUSE WHEN AWAY: " + OnOff(GamePlayKeyboard.PausesWhenAway(rt)),
            rt => rt.Preferences.SetInt(GamePlayKeyboard.PauseWhenAwayKey, GamePlayKeyboard.PausesWhenAway(rt) ? 0 : 1)),
        new(GhostToggle, rt => "BEST RUN GHOST: " + OnOff(GhostLibrary.Shown(rt)),
            rt => rt.Preferences.SetInt(GhostLibrary.ShowKey, GhostLibrary.Shown(rt) ? 0 : 1)),
        new(TurningGuideToggle, rt => ReversingGuide.WhenTurning(rt) ? "GUIDE LINES: TURNING TOO" : "GUIDE LINES: REVERSING",
            rt => rt.Preferences.SetInt(ReversingGuide.TurningKey, ReversingGuide.WhenTurning(rt) ? 0 : 1)),
    ];

    /// <summary>The display page's buttons under the preset, two to a row.</summary>
    public static readonly Entry[] DisplayEntries =
    [
        new(FullScreenToggle, rt => "FULL SCREEN: " + OnOff(rt.Application.FullScreen), rt => DisplaySettings.Set(rt, !rt.Application.FullScreen)),
        new(WindowSizeButton, rt => "WINDOW: " + DisplaySettings.SizeText(WindowSizeNow(rt)), rt => DisplaySettings.SetWindowSize(rt, NextSize(rt))),
        new(VSyncToggle, rt => "VSYNC: " + OnOff(DisplaySettings.StoredVSync(rt)),
            rt => DisplaySettings.SetVSync(rt, !DisplaySettings.StoredVSync(rt))),
        new(FrameCapButton, rt => "FRAME CAP: " + DisplaySettings.CapText(DisplaySettings.StoredFrameCap(rt)),
            rt => DisplaySettings.SetFrameCap(rt, StoredChoice.Next(DisplaySettings.FrameCaps, DisplaySettings.StoredFrameCap(rt)))),
        new(FpsCounterToggle, rt => "FPS COUNTER: " + OnOff(DisplaySettings.StoredShowFps(rt)),
            rt => DisplaySettings.SetShowFps(rt, !DisplaySettings.StoredShowFps(rt))),
        new(AntiAliasingToggle, rt => "SMOOTH EDGES: " + OnOff(DisplaySettings.StoredAntiAliasing(rt.Preferences)),
            rt => DisplaySettings.SetAntiAliasing(rt, !DisplaySettings.StoredAntiAliasing(rt.Preferences))),
    ];

    /// <summary>The accessibility page's switches, above the text size.</summary>
    public static readonly Entry[] AccessibilityEntries =
    [
        new(ColourBlindToggle, rt => "COLOUR-BLIND PALETTE: " + OnOff(AccessibilitySettings.ColourBlindPalette(rt)),
            rt => AccessibilitySettings.SetColourBlindPalette(rt, !AccessibilitySettings.ColourBlindPalette(rt))),
        new(ReducedMotionToggle, rt => "REDUCED MOTION: " + OnOff(AccessibilitySettings.ReducedMotion(rt)),
            rt => AccessibilitySettings.SetReducedMotion(rt, !AccessibilitySettings.ReducedMotion(rt))),
    ];

    /// <summary>The size the window is, as the player last chose it, or the window's own.</summary>
    private static (int Width, int Height) WindowSizeNow(GameRuntime rt) =>
        rt.Application.Display.WindowSize ?? DisplaySettings.StoredWindowSize(rt)
        ?? ((int)MathF.Round(rt.UI.ScreenSize.X), (int)MathF.Round(rt.UI.ScreenSize.Y));

    /// <summary>
    /// The size a press moves to. Width and height must both match for the present size to be found
    /// in the list; then the next one follows, and the last goes round to the first.
    /// </summary>
    private static (int Width, int Height) NextSize(GameRuntime rt)
    {
        var now = WindowSizeNow(rt);
        var sizes = DisplaySettings.WindowSizes;
        var at = Array.FindIndex(sizes, s => s == now);
        // FindIndex gives -1 for a size that is not in the list, such as a window dragged by hand.
        // The press then takes the first listed size wider than the window, or the first of the
        // list when none is wider.
        return at < 0 ? sizes.FirstOrDefault(s => s.Width > now.Width, sizes[0]) : sizes[(at + 1) % sizes.Length];
    }

    /// <summary>
    /// Builds the screen (hidden) under <paramref name="canvas"/>, on the general page. The caller
    /// wires <paramref name="back"/>, which the scope's Escape presses too.
    /// </summary>
    public static SettingsPages Build(MenuUi ui, GameObject canvas, out GameObject screen, out Button back, bool inLevel = false)
    {
        screen = ui.Screen(canvas, ScreenName, CardSize, out var card);
        // Narrow enough to leave the back button its corner.
        ui.Title(card, "SETTINGS", width: 400);
        back = ui.Button(card, BackButton, "BACK", MenuUi.Grey, RectTransform.Anchors.TopLeft, new Vector2(22, 22), new Vector2(150, 60), 28);
        // Relies on ui.Screen having put a FocusScope on the screen object; without one the next
        // line would fail on null.
        var scope = screen.GetComponent<FocusScope>()!;
        scope.Cancel = back;

        // The three arrays run in step: index i is one tab, its label and its page, and the same
        // index picks the page for its builder below. A new tab needs a line in each array, a
        // builder call, and a new middle for the row's x.
        string[] tabNames = [GeneralTab, DisplayTab, AccessibilityTab, ControlsTab];
        string[] tabLabels = ["GENERAL", "DISPLAY", "ACCESSIBILITY", "CONTROLS"];
        string[] pageNames = [GeneralPage, DisplayPage, AccessibilityPage, ControlsPage];
        var tabs = new Button[tabNames.Length];
        var pages = new GameObject[tabNames.Length];
        for (var i = 0; i < tabs.Length; i++)
        {
            // 1.5 is the middle of the indices 0 to 3, so the row is centred: x is -348, -116, 116
            // and 348. Tabs 222 wide at a pitch of 232 leave 10 px between neighbours.
            var x = (i - 1.5f) * 232f;
            tabs[i] = ui.Button(card, tabNames[i], tabLabels[i], MenuUi.Blue, RectTransform.Anchors.Top, new Vector2(x, 100),
                new Vector2(222, 58), 24);
            // The tabs end at 100 + 58 = 158, so a page starting at 172 is 14 px clear of them.
            // Only the first page starts active, which agrees with SettingsPages showing page 0
            // when the screen is enabled.
            pages[i] = ui.Node(pageNames[i], card, r => r.Stretch(20, 172, 20, 16), active: i == 0);
        }

        // Built before the script is added, because SettingsScript needs the two images and the
        // picture list this returns.
        var script = BuildGeneralPage(ui, pages[0]);
        screen.AddComponent<SettingsScript>(s =>
        {
            // The order matters: SettingsScript picks by index, 0 and 1 for sound on and off, 2
            // and 3 for music on and off.
            s.btnImgList = script.Pictures;
            s.soundImg = script.Sound;
            s.musicImg = script.Music;
        });
        var settings = screen.GetComponent<SettingsScript>()!;
        // Wired straight to the script's methods, which play the click themselves. SoundBtnClick
        // does so after storing the new state, and a click added here would come on top of it.
        script.SoundButton.OnClick.AddListener(settings.SoundBtnClick);
        script.MusicButton.OnClick.AddListener(settings.MusicBtnClick);
        BuildDisplayPage(ui, pages[1]);
        BuildAccessibilityPage(ui, pages[2]);
        BuildControlsPage(ui, pages[3], inLevel);

        // Sits on the screen object, above every page, because SettingButton.Click looks up
        // through its parents for this component and then refreshes the other setting buttons
        // below it, hidden pages included. Moved to a page, it would no longer reach the buttons
        // of the others.
        var paging = screen.AddComponent<SettingsPages>(p =>
        {
            p.Tabs = tabs;
            p.Pages = pages;
        });
        for (var i = 0; i < tabs.Length; i++)
        {
            // A copy for each turn of the loop. The lambda runs long after the loop ends, and a
            // for variable is shared by all its lambdas: with i itself every tab would ask for
            // page 4, which Show ignores as out of range.
            var page = i;
            tabs[i].OnClick.AddListener(() => paging.Show(page, click: true));
        }
        // Focus starts on the tab of the page that opening the screen shows.
        scope.Default = tabs[0];
        return paging;
    }

    /// <summary>
    /// Carries the general page's pieces back to Build, which hands the images to SettingsScript
    /// and wires the two buttons.
    /// </summary>
    private sealed record GeneralParts(Sprite?[] Pictures, Image Sound, Image Music, Button SoundButton, Button MusicButton);

    private static GeneralParts BuildGeneralPage(MenuUi ui, GameObject page)
    {
        // Pictures 0 and 2 below are the "on" pictures and only a start: SettingsScript lays the
        // picture for the stored state over them through OverrideSprite.
        var pictures = MenuArt.SettingsPictures();
        var picture = new Vector2(140, 140);
        var sound = ui.PictureButton(page, SoundToggle, pictures[0], RectTransform.Anchors.Top, new Vector2(-150, 4), picture, out var soundImg);
        var music = ui.PictureButton(page, MusicToggle, pictures[2], RectTransform.Anchors.Top, new Vector2(150, 4), picture, out var musicImg);
        // The captions begin at 148, just under the pictures, which run from 4 to 144, and share
        // their x of -150 and 150. They end at 184, above the switches that start at 206.
        var caption = new Vector2(220, 36);
        ui.Label(page, "SoundCaption", "SOUND", 28, MenuUi.Soft, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(-150, 148), caption));
        ui.Label(page, "MusicCaption", "MUSIC", 28, MenuUi.Soft, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(150, 148), caption));
        // Four entries make two rows, at 206 and 278. The second ends at 340 of the page's 402, so
        // one more row of 62 would start at 350 and run past the bottom.
        Entries(ui, page, GeneralEntries, 206);
        return new GeneralParts(pictures, soundImg, musicImg, sound, music);
    }

    private static void BuildDisplayPage(MenuUi ui, GameObject page)
    {
        // Made apart from DisplayEntries because it is wider and its SettingButton is needed below
        // for Changed. A press goes to the next preset id and round to 0 after the last, which
        // relies on the ids running from 0 without gaps: with three presets, 0, 1, 2, then 0.
        var quality = Make(ui, page, new Entry(QualityButton, rt => "QUALITY: " + DisplaySettings.StoredQuality(rt).Name,
            rt => DisplaySettings.SetQuality(rt, QualityPreset.ById((DisplaySettings.StoredQuality(rt).Id + 1) % QualityPreset.All.Length))),
            new Vector2(0, 0), new Vector2(560, 60));
        var line = ui.Label(page, QualityLine, "", 21, MenuUi.Soft,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 64), new Vector2(920, 30)));
        // Reads the stored preset anew at each call, so it needs no argument and can serve as the
        // Changed handler as it is.
        void Describe() => line.Content = DisplaySettings.StoredQuality(ui.Runtime).Describe();
        // Called once by hand, since Changed is raised only by a press and the line would stay
        // empty until then.
        Describe();
        // Starts at 104, below the quality button (0 to 60) and its line (64 to 94). Six entries
        // make three rows, at 104, 176 and 248, the last ending at 310, clear of the note at the
        // foot.
        Entries(ui, page, DisplayEntries, 104);
        // Click raises Changed last, after Press has stored the new preset, so Describe already
        // finds the new one.
        quality.Changed += Describe;
        ui.Label(page, "DisplayNote", "Smooth edges change from the next start; the rest at once.", 21, MenuUi.Faint,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -4), new Vector2(920, 30)));
    }

    private static void BuildAccessibilityPage(MenuUi ui, GameObject page)
    {
        // Two entries fill one row, from 0 to 62; the text size row begins at 100. A third switch
        // would take a second row, 72 to 134, and run into it.
        Entries(ui, page, AccessibilityEntries, 0);
        ui.Label(page, "TextSizeCaption", "TEXT SIZE", 28, MenuUi.Soft,
            r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(20, 100), new Vector2(200, 60)), TextAnchor.MiddleLeft);
        // From left to right the row holds the caption (20 to 220), minus (230 to 300), the track
        // (316 to 696), plus (712 to 782) and the value (796 to 936), all inside the page's 940.
        // The track is 32 high and starts at 114, so its middle lies at 130 like that of the 60 px
        // buttons.
        var down = ui.Button(page, TextSizeDown, "-", MenuUi.Blue, RectTransform.Anchors.TopLeft, new Vector2(230, 100), new Vector2(70, 60), 36);
        var track = ui.Node(TextSizeTrack, page, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(316, 114), new Vector2(380, 32)));
        track.AddComponent<Panel>(p =>
        {
            p.Color = new Color(30, 40, 60);
            p.CornerRadius = 10;
        });
        var fill = ui.Node("Fill", track, r => r.Stretch()).AddComponent<Image>(i =>
        {
            i.Color = MenuUi.Gold;
            i.Filled = true;
            i.FillMethod = FillMethod.Horizontal;
            // The fill lies over the track, so it must let the pointer through for the track's own
            // button to get the click.
            i.RaycastTarget = false;
        });
        // Makes the bare track something that can be clicked and focused; its listener is added
        // once the slider exists.
        var trackButton = track.AddComponent<Button>();
        var up = ui.Button(page, TextSizeUp, "+", MenuUi.Blue, RectTransform.Anchors.TopLeft, new Vector2(712, 100), new Vector2(70, 60), 36);
        var value = ui.Label(page, TextSizeValue, "", 30, Color.White,
            r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(796, 100), new Vector2(140, 60)), TextAnchor.MiddleLeft);
        // The slider holds no value: it reads and writes the text size through these methods and
        // clamps to Min and Max before writing. That is why minus at the smallest size and plus at
        // the largest leave the size where it is.
        var slider = track.AddComponent<SettingSlider>(s =>
        {
            s.Min = AccessibilitySettings.MinTextSize;
            s.Max = AccessibilitySettings.MaxTextSize;
            s.Step = AccessibilitySettings.TextSizeStep;
            s.Read = AccessibilitySettings.TextSize;
            s.Write = AccessibilitySettings.SetTextSize;
            s.Format = AccessibilitySettings.TextSizeText;
            s.ValueText = value;
            s.Fill = fill;
            s.Track = track.GetComponent<RectTransform>();
        });
        down.OnClick.AddListener(() => slider.Nudge(-1));
        up.OnClick.AddListener(() => slider.Nudge(1));
        // A click on the track sets the value under the pointer; Enter there steps it up, round to the smallest.
        trackButton.OnClick.AddListener(() =>
        {
            // OnClick passes no position, so the mouse position decides between the two cases.
            // SetAt turns the share of the track's width into whole steps; the other branch tests
            // for the maximum itself, because Set would clamp there and not go round.
            var input = ui.Runtime.Input;
            var r = track.GetComponent<RectTransform>()!.ScreenRect;
            if (r.Contains(input.MousePosition)) slider.SetAt(input.MousePosition);
            else slider.Set(slider.Value >= slider.Max ? slider.Min : slider.Value + slider.Step);
        });
        ui.Label(page, "AccessibilityNote",
            "Stops and bays show their state by shape too: a diamond while waiting, a tick while counting.\n"
            + "Every message of a level is kept in a log on the pause screen.",
            22, MenuUi.Faint, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 190), new Vector2(920, 120)));
    }

    // ---- controls page ------------------------------------------------------------------------
    // The player's bindings at a glance; on the main menu the controls page's CHANGE CONTROLS button
    // goes under them (`ControlsPage.Build`), over a level a note says where to change them.

    private static void BuildControlsPage(MenuUi ui, GameObject page, bool inLevel)
    {
        // Left edges and widths pair up by index with the heads. The columns end at 320, 530, 730
        // and 940, so there are 10 px between them and the last meets the page's right edge.
        float[] columns = [0, 330, 540, 740];
        float[] widths = [320, 200, 190, 200];
        string[] heads = ["", "KEYBOARD", "GAMEPAD", "MOUSE / TOUCH"];
        // 14 rows over the CHANGE CONTROLS button, each 4 px clear of the next.
        const float rowHeight = 23;
        for (var c = 0; c < heads.Length; c++)
        {
            // Copied to locals because the layout lambda captures them; c is one variable for the
            // whole loop, while x and w are new in each turn.
            var x = columns[c];
            var w = widths[c];
            ui.Label(page, "SettingsControlsHead" + c.ToString(CultureInfo.InvariantCulture), heads[c], 19, MenuUi.Gold,
                r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(x, 0), new Vector2(w, 24)), TextAnchor.MiddleLeft);
        }
        // Fresh bindings are used just to count the rows. The cells are made empty here and handed
        // to ControlsTableView, so the table's size is fixed when the screen is built.
        var count = ControlsTable.Rows(new ControlBindings()).Length;
        var cells = new Text[count][];
        for (var i = 0; i < count; i++)
        {
            // The heads take the top 24 px, so rows start at 28: row 0 at 28, row 1 at 51, and the
            // last of 14 at 327, ending at 346.
            var y = 28 + i * rowHeight;
            cells[i] = new Text[heads.Length];
            for (var c = 0; c < heads.Length; c++)
            {
                var x = columns[c];
                var w = widths[c];
                cells[i][c] = ui.Label(page, $"SettingsControlsCell{i}_{c}", "", 17, c == 0 ? Color.White : MenuUi.Soft,
                    r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(x, y), new Vector2(w, rowHeight - 4)), TextAnchor.MiddleLeft);
            }
        }
        page.AddComponent<ControlsTableView>(v => v.Cells = cells);
        if (inLevel)
            ui.Label(page, "SettingsControlsNote", "Change them from the main menu's settings.", 21, MenuUi.Faint,
                r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -4), new Vector2(920, 30)));
    }

    // ---- entries --------------------------------------------------------------------------------

    /// <summary>Lays a list of entries out two to a row from <paramref name="top"/>.</summary>
    private static List<SettingButton> Entries(MenuUi ui, GameObject page, Entry[] entries, float top)
    {
        var made = new List<SettingButton>();
        for (var i = 0; i < entries.Length; i++)
        {
            // Even entries go left and odd ones right. Buttons 440 wide centred on -230 and 230
            // leave 20 px between them and span 900 of the page's 940.
            var x = i % 2 == 0 ? -230f : 230f;
            // i / 2 is whole-number division and runs before the multiplication, so entries 2 and
            // 3 both get top + 72. With buttons 62 high that leaves 10 px between rows.
            var y = top + i / 2 * 72f;
            made.Add(Make(ui, page, entries[i], new Vector2(x, y), new Vector2(440, 62)));
        }
        return made;
    }

    /// <summary>
    /// Turns an entry into a button. The button is made with an empty label, which SettingButton
    /// fills from Caption when it is enabled and after each press.
    /// </summary>
    private static SettingButton Make(MenuUi ui, GameObject page, Entry entry, Vector2 at, Vector2 size)
    {
        var button = ui.Button(page, entry.Name, "", MenuUi.Blue, RectTransform.Anchors.Top, at, size, 25);
        var setting = button.GameObject.AddComponent<SettingButton>(s =>
        {
            // Counts on the label being the first child of what ui.Button makes. If another child
            // came first, Label could be null, and Refresh would then leave the button blank
            // without an error.
            s.Label = button.GameObject.Transform.GetChild(0).GameObject.GetComponent<Text>();
            s.Caption = entry.Caption;
            s.Press = entry.Press;
        });
        // Click plays the sound and refreshes the other settings too, so Press in an entry only
        // has to change the value.
        button.OnClick.AddListener(setting.Click);
        return setting;
    }
}
