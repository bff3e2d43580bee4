/*
 * Drives the controls page as a player would, from the main menu, with clicks, keys and a gamepad.
 * Clicking a slot makes it wait, showing PRESS..., until a control, Delete, a click elsewhere or
 * the time limit ends the wait. The page edits a copy: a clash must be settled by a swap or
 * another choice before it can be left, and only leaving makes the changes live and stores them.
 * Tests read button labels for the page's state, and ControlBindings.For and the preferences for
 * what was applied.
 */
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Controls;
using TransitDrive.Game.FrontEnd.Settings;
using TransitDrive.Game.FrontEnd.ControlsSetup;
using TransitDrive.Game.Scenes;
using TransitDrive.Game.Tests.FrontEnd;
using TransitDrive.Game.Tests.LevelPlay;

namespace TransitDrive.Game.Tests.Controls;

/// <summary>
/// Shares the game state collection, so these tests do not run in parallel with the others in it.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class ControlsPageTests
{
    /// <summary>
    /// The page's rows follow the order of the driving actions, so the row number is looked up and
    /// reordering the table does not break the tests.
    /// </summary>
    private static readonly int BackRow = ControlActions.In(ControlContext.Driving).ToList().IndexOf(ControlActions.Back);

    /// <summary>
    /// Goes through the settings screen as a player does, and checks that the page is up so that a
    /// broken path fails here. The caller disposes the world.
    /// </summary>
    private static MenuWorld OpenPage()
    {
        var w = new MenuWorld();
        w.Click(MainMenuScene.SettingsButton);
        w.Click(SettingsScreen.ControlsTab);
        w.Click(ControlsPage.OpenButton);
        Assert.True(w.Shown(ControlsPage.ScreenName));
        return w;
    }

    /// <summary>
    /// The caption is the button's first child; another child placed before it would break this
    /// lookup.
    /// </summary>
    private static string Label(MenuWorld w, string button) =>
        w.Object(button).Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content;

    private static string Status(MenuWorld w) => w.Object(ControlsPage.StatusText).GetComponent<Text>()!.Content;

    [Fact]
    public void A_clash_is_shown_keeps_the_page_open_and_a_swap_settles_it_into_the_saves()
    {
        using var w = OpenPage();
        w.Click(ControlsPage.SlotButton(BackRow, 0));
        Assert.Equal("PRESS...", Label(w, ControlsPage.SlotButton(BackRow, 0)));
        // W is Throttle's second key, so giving it to Back makes the clash.
        w.Press(Key.W);

        Assert.Equal("W", Label(w, ControlsPage.SlotButton(BackRow, 0)));
        Assert.Contains("ACCELERATE", Status(w), StringComparison.Ordinal);
        Assert.True(w.Shown(ControlsPage.SwapButton));
        Assert.True(w.Shown(ControlsPage.PickAnotherButton));
        // Neither BACK nor the back key leaves with the clash standing.
        w.Click(ControlsPage.BackButton);
        w.Press(Key.Escape);
        Assert.True(w.Shown(ControlsPage.ScreenName));
        // Nothing is stored while the clash stands, although the slot already shows W.
        Assert.False(w.Runtime.Preferences.HasKey(ControlBindings.SlotKey(ControlActions.Back, 0)));

        // The swap gives Back the W and hands Back's old key, Down, to Throttle's slot 1, where W
        // was.
        w.Click(ControlsPage.SwapButton);
        Assert.False(w.Shown(ControlsPage.SwapButton));
        w.Click(ControlsPage.BackButton);
        Assert.False(w.Shown(ControlsPage.ScreenName));
        Assert.True(w.Shown(MainMenuScene.SettingsScreenName));

        var live = ControlBindings.For(w.Runtime);
        Assert.Equal(InputBinding.Of(Key.W), live.Get(ControlActions.Back, 0));
        Assert.Equal(InputBinding.Of(Key.Down), live.Get(ControlActions.Throttle, 1));
        Assert.Equal((int)Key.W, w.Pref(ControlBindings.SlotKey(ControlActions.Back, 0)));
        Assert.Equal((int)Key.Down, w.Pref(ControlBindings.SlotKey(ControlActions.Throttle, 1)));
    }

    [Fact]
    public void Pick_another_puts_the_slot_back_and_waits_for_a_free_control()
    {
        using var w = OpenPage();
        w.Click(ControlsPage.SlotButton(BackRow, 0));
        w.Press(Key.W);
        w.Click(ControlsPage.PickAnotherButton);
        Assert.Equal("PRESS...", Label(w, ControlsPage.SlotButton(BackRow, 0)));
        // Row 0 is the throttle: its W was never taken away, since only a swap changes the other
        // action.
        Assert.Equal("W", Label(w, ControlsPage.SlotButton(0, 1)));
        w.Press(Key.K);
        Assert.Equal("K", Label(w, ControlsPage.SlotButton(BackRow, 0)));
        Assert.False(w.Shown(ControlsPage.SwapButton));
        w.Click(ControlsPage.BackButton);
        Assert.False(w.Shown(ControlsPage.ScreenName));
        Assert.Equal(InputBinding.Of(Key.K), ControlBindings.For(w.Runtime).Get(ControlActions.Back, 0));
        Assert.Equal(InputBinding.Of(Key.W), ControlBindings.For(w.Runtime).Get(ControlActions.Throttle, 1));
    }

    [Fact]
    public void Pick_another_left_unanswered_keeps_what_the_slot_held()
    {
        using var w = OpenPage();
        w.Click(ControlsPage.SlotButton(BackRow, 0));
        w.Press(Key.W);
        w.Click(ControlsPage.PickAnotherButton);
        // Half a second past the limit, so the wait has surely run out.
        w.Seconds(ControlsPageScript.CaptureSeconds + 0.5f);
        // The slot returns to Down, held before the clash, and not to the W that caused it.
        Assert.Equal("Down", Label(w, ControlsPage.SlotButton(BackRow, 0)));
        w.Click(ControlsPage.BackButton);
        Assert.False(w.Shown(ControlsPage.ScreenName));
        Assert.True(ControlActions.All.All(a => ControlBindings.For(w.Runtime).IsDefault(a)));
    }

    [Fact]
    public void A_gamepad_slot_takes_a_button_or_a_stick_push_and_the_sliders_and_reset_apply_on_leaving()
    {
        using var w = OpenPage();
        var input = w.Runtime.Input;
        w.Click(ControlsPage.SlotButton(0, 3));
        // A button no other driving action holds (the bumpers indicate).
        input.SetDeviceGamepadButton(GamepadButton.X, true);
        // One frame with the button down lets the page take it; the next, with it up, keeps X from
        // reaching the slot opened afterwards.
        w.Step();
        input.SetDeviceGamepadButton(GamepadButton.X, false);
        w.Step();
        Assert.Equal("X", Label(w, ControlsPage.SlotButton(0, 3)));
        w.Click(ControlsPage.SlotButton(0, 2));
        // Pushing the stick up is the negative direction of RightY, so the slot must read "right
        // stick up" and store -1.
        input.SetDeviceGamepadAxis(GamepadAxis.RightY, -0.9f);
        w.Step(2);
        input.SetDeviceGamepadAxis(GamepadAxis.RightY, 0f);
        Assert.Equal("right stick up", Label(w, ControlsPage.SlotButton(0, 2)));

        w.Click(ControlsPage.SensitivityDown);
        w.Click(ControlsPage.DeadZoneUp);
        // Each press adds 0.05 to the dead zone: two take it from 0.20 to 0.30.
        w.Click(ControlsPage.DeadZoneUp);
        Assert.Equal("75 %", w.Object(ControlsPage.SensitivityText).GetComponent<Text>()!.Content);
        w.Click(ControlsPage.BackButton);
        var live = ControlBindings.For(w.Runtime);
        Assert.Equal(InputBinding.Of(GamepadAxis.RightY, -1), live.Get(ControlActions.Throttle, 2));
        Assert.Equal(75, live.SensitivityPercent);
        Assert.Equal(0.30f, w.Runtime.Input.StickDeadZone, 3);

        w.Click(ControlsPage.OpenButton);
        w.Click(ControlsPage.ResetButton);
        w.Click(ControlsPage.BackButton);
        // This is the object fetched before the reset, so leaving the page has to update the live
        // bindings in place; code that holds on to them then sees the change.
        Assert.True(ControlActions.All.All(a => live.IsDefault(a)));
        Assert.False(w.Runtime.Preferences.HasKey(ControlBindings.SlotKey(ControlActions.Throttle, 2)));
        Assert.False(w.Runtime.Preferences.HasKey(ControlBindings.SensitivityKey));
        Assert.Equal(0.20f, w.Runtime.Input.StickDeadZone, 3);
    }

    private static void PressPad(MenuWorld w, GamepadButton b)
    {
        // One frame down and one up, so that each call is a press of its own.
        w.Runtime.Input.SetDeviceGamepadButton(b, true);
        w.Step();
        w.Runtime.Input.SetDeviceGamepadButton(b, false);
        w.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_button_on_the_page_is_reached_by_the_arrows_and_by_the_d_pad(bool pad)
    {
        using var w = OpenPage();
        var ui = w.Runtime.UI;
        var page = w.Object(ControlsPage.ScreenName);
        // The clash buttons show only with a clash: make one so they are on the page too.
        w.Click(ControlsPage.SlotButton(BackRow, 0));
        w.Press(Key.W);
        // Moves the pointer off the screen before clearing it, so that it rests on no button while
        // the focus is moved.
        w.Runtime.Input.SetVirtualPointer(new System.Numerics.Vector2(-100, -100), false);
        w.Step();
        w.Runtime.Input.ClearVirtualPointer();
        // The direction is an index: 0 up, 1 down, 2 left, 3 right. Both arrays must keep this
        // order.
        void Move(int d)
        {
            if (pad) PressPad(w, new[] { GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight }[d]);
            else w.Press(new[] { Key.Up, Key.Down, Key.Left, Key.Right }[d]);
        }
        // A first move, so that a button has the focus for the search to start from.
        Move(1);
        // Buttons are told apart by name here, so the page's names must be unique.
        var all = page.GetComponentsInChildren<Button>().Where(ui.IsReachable).Select(b => b.Name).ToHashSet();
        var reached = new HashSet<string>();
        // A breadth-first search: each button found is tried in the four directions, and a button
        // not met before joins the queue.
        var todo = new Queue<Button>([ui.Focused!]);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            // A button can be queued from several neighbours before its turn comes; later copies
            // are skipped.
            if (!reached.Add(from.Name)) continue;
            for (var d = 0; d < 4; d++)
            {
                // The focus goes back to the starting button before each direction, since the last
                // move may have left it.
                Assert.True(ui.SetFocus(from));
                Move(d);
                if (ui.Focused is { } next && !reached.Contains(next.Name)) todo.Enqueue(next);
            }
        }
        Assert.Empty(all.Except(reached));
        // Keeps the test from passing on a nearly empty page: the four slots of each row and some
        // further buttons must have been counted.
        Assert.True(all.Count > 4 * ControlsPage.RowCount, $"{all.Count} buttons");
    }

    /// <summary>
    /// The last column is the label once the wait is over: "-" for an emptied slot, the old control
    /// where nothing usable was given, or the new key.
    /// </summary>
    public static TheoryData<string, int, string> Endings => new()
    {
        { "Delete", 0, "-" },
        { "a click elsewhere", 0, "Up" },
        { "six seconds of nothing", 0, "Up" },
        { "a gamepad button in a key slot", 0, "Up" },
        { "a key in a gamepad slot", 2, "right trigger" },
        { "F11, then J", 0, "J" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_waiting_slot_is_chosen_by_the_confirm_button_and_ends_as_the_player_says(string how, int slot, string after)
    {
        using var w = OpenPage();
        var ui = w.Runtime.UI;
        Assert.True(ui.SetFocus(w.ButtonOf(ControlsPage.SlotButton(0, slot))));
        PressPad(w, GamepadButton.A);
        var name = ControlsPage.SlotButton(0, slot);
        // Still waiting after A was pressed and let go, so the press that opened a gamepad slot is
        // not taken as its answer.
        Assert.Equal("PRESS...", Label(w, name));
        switch (how)
        {
            case "Delete": w.Press(Key.Delete); break;
            case "a click elsewhere":
                w.Runtime.Input.SetVirtualPointer(new System.Numerics.Vector2(5, 5), true);
                w.Step(2);
                w.Runtime.Input.ClearVirtualPointer();
                break;
            case "six seconds of nothing": w.Seconds(ControlsPageScript.CaptureSeconds + 0.5f); break;
            // A control of the wrong kind ends the wait and leaves the slot as it was.
            case "a gamepad button in a key slot": PressPad(w, GamepadButton.X); break;
            case "a key in a gamepad slot": w.Press(Key.X); break;
            default:
                w.Press(Key.F11);
                // F11 is passed over: the slot goes on waiting and takes the J that follows.
                Assert.Equal("PRESS...", Label(w, name));
                w.Press(Key.J);
                break;
        }
        Assert.Equal(after, Label(w, name));
        Assert.False(w.Menu.ControlsPage.Capturing);
        // The ring moves again once the slot stops waiting.
        w.Press(Key.Down);
        // Pressed twice because the first press may only show the focus where it is.
        w.Press(Key.Down);
        Assert.NotEqual(name, ui.Focused?.Name);
    }

    [Fact]
    public void The_players_menu_keys_drive_the_menus_once_stored()
    {
        using var w = OpenPage();
        w.Click(ControlsPage.TabButton);
        // The tab shows the menu actions, so the row is counted among those and not among the
        // driving ones.
        var confirmRow = ControlActions.In(ControlContext.Menu).ToList().IndexOf(ControlActions.Confirm);
        w.Click(ControlsPage.SlotButton(confirmRow, 0));
        w.Press(Key.K);
        // Enter still works on the page: the new keys apply once the page is left.
        Assert.True(w.Shown(ControlsPage.ScreenName));
        w.Click(ControlsPage.BackButton);
        w.Click(MainMenuScene.BackButton);
        Assert.True(w.Shown(MainMenuScene.MainMenuScreenName));
        // The focus is back on SETTINGS: Enter no longer presses it, K does.
        Assert.Equal(MainMenuScene.SettingsButton, w.Runtime.UI.Focused?.Name);
        // K took slot 0, where Enter was, so it replaces Enter and does not join it.
        w.Press(Key.Enter);
        Assert.False(w.Shown(MainMenuScene.SettingsScreenName));
        w.Press(Key.K);
        Assert.True(w.Shown(MainMenuScene.SettingsScreenName));
    }
}
