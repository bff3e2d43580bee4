/*
 * Checks the settings screen through virtual keys and clicks on a MenuWorld, comparing the labels
 * on screen with the stored preferences and with what the display and the UI were told. Most tests
 * start from Open, which brings up the screen and, if asked, one of its tabs. Two tables feed the
 * theories: Pages names the controls of each page, and Spoilt pairs bad stored values with the
 * default text they must show. The last test leaves the settings screen and measures reduced
 * motion on the level pages.
 */
using System.Numerics;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.LevelPlay;

namespace TransitDrive.Game.Tests.FrontEnd;

/// <summary>
/// The settings screen's pages as the player uses them: each tab shows its page, every control
/// on it can be reached by the keys, and each display and accessibility choice is kept under its
/// own key and reaches what the host and the UI follow at once.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class SettingsPagesTests
{
    /// <summary>
    /// Opens the settings screen and then the given tab; with no tab it stays on the page the
    /// screen opens with. The prefs callback runs inside the MenuWorld constructor, so its values
    /// are stored before anything here reads them.
    /// </summary>
    private static MenuWorld Open(string? tab = null, Action<TransitDrive.Engine.Core.GameRuntime>? prefs = null)
    {
        var w = new MenuWorld(prefs: prefs);
        // The MenuWorld constructor does not call this itself, so without it the stored display
        // choices would not be applied before the screen opens.
        DisplaySettings.Apply(w.Runtime);
        w.Click(MainMenuScene.SettingsButton);
        if (tab is not null) w.Click(tab);
        return w;
    }

    /// <summary>
    /// Looks the control up afresh on each call and reads the text of its child, so it fails if the
    /// control is not shown.
    /// </summary>
    private static string Label(MenuWorld w, string name) => w.Object(name).GetComponentInChildren<Text>()!.Content;

    private static void Press(MenuWorld w, Key key)
    {
        w.Runtime.Input.SetVirtualKey(key, true);
        w.Step();
        w.Runtime.Input.SetVirtualKey(key, false);
        w.Step();
    }

    /// <summary>
    /// Each row is a tab, the page it opens and the controls the arrows must reach there. The page
    /// names also serve the check that no other page is shown, so a new row widens that check for
    /// the existing rows.
    /// </summary>
    public static TheoryData<string, string, string[]> Pages => new()
    {
        { SettingsScreen.GeneralTab, SettingsScreen.GeneralPage,
            [SettingsScreen.SoundToggle, SettingsScreen.MusicToggle, SettingsScreen.LookBackToggle, SettingsScreen.PauseWhenAwayToggle] },
        { SettingsScreen.DisplayTab, SettingsScreen.DisplayPage,
            [SettingsScreen.QualityButton, SettingsScreen.FullScreenToggle, SettingsScreen.WindowSizeButton, SettingsScreen.VSyncToggle,
                SettingsScreen.FrameCapButton, SettingsScreen.FpsCounterToggle, SettingsScreen.AntiAliasingToggle] },
        { SettingsScreen.AccessibilityTab, SettingsScreen.AccessibilityPage,
            [SettingsScreen.ColourBlindToggle, SettingsScreen.ReducedMotionToggle, SettingsScreen.TextSizeDown, SettingsScreen.TextSizeTrack,
                SettingsScreen.TextSizeUp] },
    };

    /// <summary>
    /// Opened by the keys alone: Right along the tabs, Enter opens a page, and from there the arrows
    /// walk every one of its controls (each reached by moving, not only reachable in principle).
    /// </summary>
    [Theory]
    [MemberData(nameof(Pages))]
    public void The_keys_open_each_page_and_walk_every_control_on_it(string tab, string page, string[] controls)
    {
        using var w = new MenuWorld();
        w.Click(MainMenuScene.SettingsButton);
        var ui = w.Runtime.UI;
        w.Step();
        Assert.Equal(SettingsScreen.GeneralTab, ui.Focused?.Name);
        Press(w, Key.Right); // shows the focus
        // The bound of four presses makes an unreachable tab fail on the next assertion instead of
        // looping for ever. For the general tab, which already has the focus, the loop presses
        // nothing.
        for (var i = 0; i < 4 && ui.Focused?.Name != tab; i++) Press(w, Key.Right);
        Assert.Equal(tab, ui.Focused?.Name);
        Press(w, Key.Enter);
        Assert.True(w.Shown(page), page + " is not shown");
        foreach (var other in Pages.Select(p => (string)p[1]).Where(p => p != page)) Assert.False(w.Shown(other), other + " is shown too");

        // Every control of the page from every other by the arrows: a walk that tries each arrow from each control reached.
        var seen = new HashSet<string>();
        // The walk is breadth-first and begins wherever the focus stands once Enter has opened the
        // page.
        var queue = new Queue<Button>([ui.Focused!]);
        while (queue.Count > 0)
        {
            var from = queue.Dequeue();
            // Several neighbours can queue the same button before it is visited, so repeats are
            // dropped here; this also ends the walk, as each name is expanded once.
            if (!seen.Add(from.Name)) continue;
            foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right })
            {
                // The previous arrow may have moved the focus, so it is put back before each try.
                Assert.True(ui.SetFocus(from));
                w.Runtime.Input.SetVirtualKey(key, true);
                w.Step();
                // No frame follows the release, so it is seen together with the next press. That
                // works because neighbouring keys in the list differ, and so do the last and the
                // first; the same key twice running would look like one long press.
                w.Runtime.Input.SetVirtualKey(key, false);
                if (ui.Focused is { } to && !seen.Contains(to.Name)) queue.Enqueue(to);
            }
        }
        foreach (var c in controls) Assert.Contains(c, seen);
        // Back and the controls tab are not in the table's rows, but the player must be able to
        // get from the page to them as well.
        Assert.Contains(SettingsScreen.BackButton, seen);
        Assert.Contains(SettingsScreen.ControlsTab, seen);
    }

    [Fact]
    public void Escape_on_any_page_is_back_to_the_main_menu_and_the_next_opening_is_on_the_general_page()
    {
        // Starts from a page other than the general one; otherwise the last assertion could not
        // tell a reset from a remembered page.
        using var w = Open(SettingsScreen.AccessibilityTab);
        Press(w, Key.Escape);
        Assert.False(w.Shown(SettingsScreen.AccessibilityPage));
        Assert.True(w.Shown(MainMenuScene.PlayButton));
        w.Click(MainMenuScene.SettingsButton);
        Assert.True(w.Shown(SettingsScreen.GeneralPage));
    }

    [Fact]
    public void The_controls_tab_opens_the_table_of_controls()
    {
        using var w = Open(SettingsScreen.ControlsTab);
        Assert.True(w.Shown(SettingsScreen.ControlsPage));
        Assert.Equal("KEYBOARD", w.Object("SettingsControlsHead1").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_quality_preset_says_what_it_changes_and_applies_it_at_once_with_smooth_edges_for_the_next_window()
    {
        using var w = Open(SettingsScreen.DisplayTab);
        var display = w.Runtime.Application.Display;
        // Made after Open has applied the settings, so only the quality presses below can switch
        // its renderer off. It is matched by its name, which is why it takes ShadowName.
        var shadow = w.Runtime.CreatePrimitive(DisplaySettings.ShadowName, null, PrimitiveType.Plane, Vector3.Zero, Vector3.One, new Material());
        var line = w.Object(SettingsScreen.QualityLine).GetComponent<Text>()!;
        Assert.Equal("QUALITY: MEDIUM", Label(w, SettingsScreen.QualityButton));
        Assert.Equal("Shadows on · draw distance full · smooth edges off · render scale 100 %", line.Content);
        // The line's words as numbers: render scale 100 % is 1, and a full draw distance is
        // positive infinity.
        Assert.Equal((1f, float.PositiveInfinity), (display.RenderScale, display.DrawDistance));

        w.Click(SettingsScreen.QualityButton);
        Assert.Equal("QUALITY: HIGH", Label(w, SettingsScreen.QualityButton));
        Assert.Equal("SMOOTH EDGES: ON", Label(w, SettingsScreen.AntiAliasingToggle));
        Assert.True(DisplaySettings.StoredAntiAliasing(w.Runtime.Preferences));

        // The button goes round the presets: medium, high, then low. The smooth edges choice
        // follows each time, on for high and off again for low.
        w.Click(SettingsScreen.QualityButton);
        Assert.Equal("QUALITY: LOW", Label(w, SettingsScreen.QualityButton));
        Assert.Equal("Shadows off · draw distance 200 m · smooth edges off · render scale 50 %", line.Content);
        // The same preset as the line above tells it: 50 % is 0.5 and 200 m is 200.
        Assert.Equal((0.5f, 200f), (display.RenderScale, display.DrawDistance));
        Assert.False(shadow.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(QualityPreset.LowId, w.Pref(DisplaySettings.QualityKey));
        Assert.False(DisplaySettings.StoredAntiAliasing(w.Runtime.Preferences));

        // A scene loaded later takes the preset too.
        w.Runtime.Scenes.Register("Shadowed", rt => rt.CreatePrimitive(DisplaySettings.ShadowName, null, PrimitiveType.Plane,
            Vector3.Zero, Vector3.One, new Material()));
        // Nothing calls Apply between this load and the check, so the loading itself must bring
        // the preset to the new scene's objects.
        w.Runtime.Scenes.LoadImmediately("Shadowed");
        Assert.False(w.Runtime.Find(DisplaySettings.ShadowName)!.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Fact]
    public void Window_size_vsync_and_frame_cap_are_kept_and_asked_of_the_window_at_once()
    {
        using var w = Open(SettingsScreen.DisplayTab);
        var display = w.Runtime.Application.Display;
        // There is no real window to give a size, so it is set here before the label is read.
        w.Runtime.UI.ScreenSize = new Vector2(1280, 720);
        Assert.Equal("WINDOW: 1280 × 720", Label(w, SettingsScreen.WindowSizeButton));
        w.Click(SettingsScreen.WindowSizeButton);
        // One press moves from 1280 × 720 to the next choice, and the display, the stored width
        // and the label must all agree on it.
        Assert.Equal((1600, 900), display.WindowSize);
        Assert.Equal(1600, w.Pref(DisplaySettings.WindowWidthKey));
        Assert.Equal("WINDOW: 1600 × 900", Label(w, SettingsScreen.WindowSizeButton));

        Assert.Equal("VSYNC: ON", Label(w, SettingsScreen.VSyncToggle));
        w.Click(SettingsScreen.VSyncToggle);
        Assert.False(display.VSync);
        Assert.Equal(0, w.Pref(DisplaySettings.VSyncKey));

        Assert.Equal("FRAME CAP: DISPLAY'S", Label(w, SettingsScreen.FrameCapButton));
        Assert.Null(display.FrameCap);
        // The caps in the order the button gives them. The fifth press returns to null, the
        // starting value, so the sixth press below must give 30 again.
        int?[] caps = [30, 60, 120, 0, null];
        foreach (var cap in caps)
        {
            w.Click(SettingsScreen.FrameCapButton);
            Assert.Equal(cap, display.FrameCap);
        }
        w.Click(SettingsScreen.FrameCapButton);
        Assert.Equal("FRAME CAP: 30", Label(w, SettingsScreen.FrameCapButton));
        Assert.Equal(30, w.Pref(DisplaySettings.FrameCapKey));
    }

    [Fact]
    public void Choosing_a_window_size_in_full_screen_goes_back_to_a_window_of_that_size()
    {
        using var w = Open(SettingsScreen.DisplayTab);
        w.Click(SettingsScreen.FullScreenToggle);
        Assert.True(w.Runtime.Application.FullScreen);
        // The full screen toggle is not pressed again, yet its label must change along with the
        // host's state.
        w.Click(SettingsScreen.WindowSizeButton);
        Assert.False(w.Runtime.Application.FullScreen);
        Assert.Equal("FULL SCREEN: OFF", Label(w, SettingsScreen.FullScreenToggle));
    }

    [Fact]
    public void The_fps_counter_shows_the_frames_a_second_in_the_corner_over_every_scene_while_on()
    {
        using var w = Open(SettingsScreen.DisplayTab);
        Assert.False(w.Shown(FpsCounter.TextName));
        w.Click(SettingsScreen.FpsCounterToggle);
        Assert.Equal("FPS COUNTER: ON", Label(w, SettingsScreen.FpsCounterToggle));
        // The menu world's frames are 0.02 s of the runtime's clock: 50 a second.
        w.Step(60);
        var text = w.Object(FpsCounter.TextName);
        Assert.Equal("50 FPS", text.GetComponent<Text>()!.Content);
        var r = text.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.X < 20 && r.Y < 20 && r.Height < 30, $"not small in the corner: {r}");
        // What comes last in the draw list is painted over the rest, so the counter must be the
        // last active entry.
        Assert.Same(text, w.Runtime.UI.DrawList.Last(g => g.IsActiveAndEnabled).GameObject);

        w.Runtime.Scenes.Register("Other", _ => { });
        w.Runtime.Scenes.LoadImmediately("Other");
        Assert.True(w.Shown(FpsCounter.TextName));
        // Writing the preference directly bypasses the toggle, so Apply has to be called for the
        // counter to go.
        w.Runtime.Preferences.SetInt(DisplaySettings.ShowFpsKey, 0);
        DisplaySettings.Apply(w.Runtime);
        Assert.False(w.Shown(FpsCounter.TextName));
    }

    [Fact]
    public void The_text_size_slider_steps_clamps_and_sets_the_size_under_the_pointer_and_the_ui_takes_it_at_once()
    {
        using var w = Open(SettingsScreen.AccessibilityTab);
        string Value() => w.Object(SettingsScreen.TextSizeValue).GetComponent<Text>()!.Content;
        Assert.Equal("100 %", Value());
        w.Click(SettingsScreen.TextSizeUp);
        Assert.Equal("110 %", Value());
        Assert.Equal(1.1f, w.Runtime.UI.TextScale, 3);
        Assert.Equal(110, w.Pref(AccessibilitySettings.TextSizeKey));
        // From 110 four presses reach 150; the other two must change nothing.
        for (var i = 0; i < 6; i++) w.Click(SettingsScreen.TextSizeUp);
        Assert.Equal("150 %", Value());

        // The rectangle is read once and used for both clicks, which holds only as long as the
        // track keeps its place when the text size changes.
        var track = w.Object(SettingsScreen.TextSizeTrack).GetComponent<RectTransform>()!.ScreenRect;
        ClickAt(w, new Vector2(track.X + 1, track.Center.Y));
        Assert.Equal("80 %", Value());
        Assert.Equal(0.8f, w.Runtime.UI.TextScale, 3);
        // The scale runs from 80 to 150, so 0.43 of the width is 80 + 0.43 × 70 = 110.1, which
        // must settle on the step 110.
        ClickAt(w, new Vector2(track.X + track.Width * 0.43f, track.Center.Y));
        Assert.Equal("110 %", Value());
        // 110 falls to 80 in three presses, and the last two must be held at the lower end.
        for (var i = 0; i < 5; i++) w.Click(SettingsScreen.TextSizeDown);
        Assert.Equal("80 %", Value());
    }

    /// <summary>
    /// The same three frames as MenuWorld.Click, but at a free point instead of an object's centre,
    /// because on the slider the place of the click decides the value.
    /// </summary>
    private static void ClickAt(MenuWorld w, Vector2 at)
    {
        var input = w.Runtime.Input;
        input.SetVirtualPointer(at, false);
        w.Step();
        input.SetVirtualPointer(at, true);
        w.Step();
        input.SetVirtualPointer(at, false);
        w.Step();
        input.ClearVirtualPointer();
    }

    /// <summary>
    /// Each row is a key, a bad stored number and the default text expected on screen. Being in
    /// range is not enough: 95 lies between 80 and 150 but is not a step of ten, and 45 lies
    /// between two frame caps.
    /// </summary>
    public static TheoryData<string, int, string> Spoilt => new()
    {
        { DisplaySettings.FrameCapKey, 45, "FRAME CAP: DISPLAY'S" },
        { DisplaySettings.VSyncKey, 7, "VSYNC: ON" },
        { DisplaySettings.QualityKey, -3, "QUALITY: MEDIUM" },
        { DisplaySettings.WindowWidthKey, 99999, "WINDOW: 1280 × 720" },
        { DisplaySettings.ShowFpsKey, 2, "FPS COUNTER: OFF" },
        { AccessibilitySettings.TextSizeKey, 1000, "100 %" },
        { AccessibilitySettings.TextSizeKey, 95, "100 %" },
        { AccessibilitySettings.PaletteKey, int.MinValue, "COLOUR-BLIND PALETTE: OFF" },
        { AccessibilitySettings.ReducedMotionKey, -1, "REDUCED MOTION: OFF" },
    };

    /// <summary>A value that is none of the choices (an edited or spoilt file) reads as the default, with one log line however often it is read.</summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_stored_value_that_is_none_of_the_choices_reads_as_the_default_with_one_log_line(string key, int value, string shown)
    {
        using var w = Open(prefs: rt => rt.Preferences.SetInt(key, value));
        w.Runtime.UI.ScreenSize = new Vector2(1280, 720);
        // Visits both tabs twice so that the value can be read repeatedly, which gives the single
        // log line asserted below its meaning.
        foreach (var tab in new[] { SettingsScreen.DisplayTab, SettingsScreen.AccessibilityTab, SettingsScreen.DisplayTab, SettingsScreen.AccessibilityTab })
            w.Click(tab);
        var where = key is AccessibilitySettings.TextSizeKey or AccessibilitySettings.PaletteKey or AccessibilitySettings.ReducedMotionKey
            ? SettingsScreen.AccessibilityTab : SettingsScreen.DisplayTab;
        // The loop ends on the accessibility tab, so the page that holds the expected text is
        // brought back before the texts are collected.
        w.Click(where);
        w.Runtime.UI.Layout(force: true);
        var texts = w.Runtime.UI.DrawList.OfType<Text>().Where(t => t.IsActiveAndEnabled).Select(t => t.Content).ToList();
        Assert.Contains(shown, texts);
        Assert.Equal(1, w.T.Log.Messages.Count(m => m.StartsWith($"Settings: stored {key} ", StringComparison.Ordinal)));
        // These two hold for every row: a bad text size must not reach the UI, nor a bad frame cap
        // the display.
        Assert.Equal(1f, w.Runtime.UI.TextScale);
        Assert.Null(w.Runtime.Application.Display.FrameCap);
    }

    /// <summary>Reduced motion: a page of levels slides in over twice the time, so once the usual slide is over it is still on its way.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_slides_the_level_pages_more_slowly(bool reduced)
    {
        using var w = new MenuWorld(maxUnlocked: 14, prefs: rt => AccessibilitySettings.SetReducedMotion(rt, reduced));
        w.Click(MainMenuScene.PlayButton);
        // Lets the level selection settle before the arrow is clicked, so that only the page's own
        // slide is measured.
        w.Seconds(0.6f);
        w.Click(MainMenuScene.LevelsRightButton);
        var page = w.Levels.LevelsGroups[1].GetComponent<RectTransform>()!;
        w.Seconds(0.6f);
        // After 0.6 s the page must be exactly at 0 without reduced motion and still away from 0
        // with it. After 1.2 s, below, it must be at rest in both cases.
        Assert.Equal(!reduced, page.AnchoredPosition.X == 0f);
        w.Seconds(0.6f);
        Assert.Equal(0f, page.AnchoredPosition.X);
    }
}
