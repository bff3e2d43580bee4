/*
 * Checks how control bindings are stored, read back, validated and tested for clashes. An action
 * has four slots, 0 and 1 for keys and 2 and 3 for gamepad controls, and each is saved as a number
 * under its own preference key. Save writes what differs from the defaults, and Load replaces
 * unusable values by defaults and logs a line marked "Controls:". Conflicts reports pairs of slots
 * that share a control in actions live at the same time. One test carries a rebinding across two
 * runtimes and drives a bus with it.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Game.Content;
using TransitDrive.Game.Controls;
using TransitDrive.Game.Tests.Vehicles;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Controls;

public class ControlBindingsTests
{
    [Fact]
    public void A_rebinding_saved_by_one_runtime_drives_the_next_one_on_the_same_saves()
    {
        // Declared before the runtimes, so it is disposed after them and the preferences file
        // outlives both.
        using var folder = new TestFolder("td-controls-");
        var prefs = folder.File("prefs.json");
        // The block disposes the first runtime before the second opens the same file, so the
        // rebinding can reach the second only through the saves.
        using (var first = new TestRuntime(new RuntimeOptions { PreferencesPath = prefs }))
        {
            var edit = ControlBindings.For(first.Runtime).Clone();
            edit.Set(ControlActions.Throttle, 0, InputBinding.Of(Key.I));
            // Both key slots have to change: with only slot 0 rebound, W would still drive from
            // slot 1.
            edit.Set(ControlActions.Throttle, 1, InputBinding.None);
            edit.SensitivityPercent = 150;
            edit.CommitTo(first.Runtime);
            first.Step();
        }

        using var next = new TestRuntime(new RuntimeOptions { PreferencesPath = prefs });
        var bus = VehicleTestKit.Create(next, VehicleKind.Bus);
        var input = next.Runtime.Input;
        // The old keys no longer drive...
        input.SetVirtualKey(Key.Up, true);
        input.SetVirtualKey(Key.W, true);
        next.Seconds(2f);
        // Compared to one decimal, so a creep too small to show there still passes.
        Assert.Equal(0f, bus.SpeedKmh, 1);
        input.SetVirtualKey(Key.Up, false);
        input.SetVirtualKey(Key.W, false);
        // ...the new one does.
        input.SetVirtualKey(Key.I, true);
        next.Seconds(2f);
        Assert.True(bus.ForwardSpeed > 2f, $"I held for 2 s: {bus.ForwardSpeed:0.0} m/s");
        Assert.Equal(150, ControlBindings.For(next.Runtime).SensitivityPercent);
    }

    [Fact]
    public void Every_action_in_the_table_is_stored_and_read_back()
    {
        using var t = new TestRuntime();
        var b = new ControlBindings();
        // Keys and buttons no default uses, one action each.
        var keys = new[] { Key.F1, Key.F2, Key.F3, Key.F4, Key.F5, Key.F6, Key.F7, Key.F8, Key.F9, Key.F10, Key.F12,
            Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9,
            Key.Alpha0, Key.Minus, Key.Equals, Key.Slash };
        // Three controls are shared out by index, so actions 0, 3 and 6 get the same one. That
        // makes clashes, which are emptied below, and so empty slots are saved and read back too.
        var pads = new[] { InputBinding.Of(GamepadAxis.RightY, 1), InputBinding.Of(GamepadAxis.RightY, -1), InputBinding.Of(GamepadButton.X) };
        // The keys are picked by action index and there are 24 of them; a longer action table
        // fails here and needs more keys in the list.
        Assert.True(ControlActions.All.Count <= keys.Length);
        foreach (var a in ControlActions.All)
        {
            // Slots 0 and 2 keep their defaults, so the stored set mixes changed and unchanged
            // slots.
            b.Set(a, 1, InputBinding.Of(keys[a.Index]));
            b.Set(a, 3, pads[a.Index % pads.Length]);
        }
        // Gamepad controls may repeat across contexts but not within one: give clashing ones none.
        foreach (var c in b.Conflicts()) b.Set(c.Second, c.SecondSlot, InputBinding.None);
        // The set must be free of clashes by now, since Load puts an action with a clashing key
        // back to its defaults and the comparison would then fail.
        b.Save(t.Runtime.Preferences);

        var read = ControlBindings.Load(t.Runtime.Preferences, t.Runtime.Log);
        foreach (var a in ControlActions.All) Assert.Equal(b.Slots(a), read.Slots(a));
        Assert.DoesNotContain(t.Log.Messages, m => m.Contains("Controls:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Row by row: numbers outside the known codes, a valid gamepad code in a slot for keys, a
    /// number just under the gamepad range, the negative direction of a trigger, and a valid key
    /// that Throttle already holds.
    /// </summary>
    public static TheoryData<string, int, string> Hostile => new()
    {
        { "unknown number", 9999, "names no control" },
        { "negative", -5, "names no control" },
        { "a gamepad button in a key slot", 200, "names no control" },
        { "beyond the last key", 199, "names no control" },
        { "a trigger pushed the wrong way", 300 + 2 * (int)GamepadAxis.LeftTrigger, "names no control" },
        { "a key shared with an earlier live action", (int)Key.Up, "shares Up with Throttle" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_stored_binding_that_names_no_usable_control_falls_back_to_that_actions_defaults_with_one_line(string what, int code, string line)
    {
        using var t = new TestRuntime();
        var p = t.Runtime.Preferences;
        // Horn: its first key slot holds the hostile number; Camera holds a good rebinding.
        p.SetInt(ControlBindings.SlotKey(ControlActions.Horn, 0), code);
        p.SetInt(ControlBindings.SlotKey(ControlActions.Camera, 0), (int)Key.V);
        var b = ControlBindings.Load(p, t.Runtime.Log);

        // One bad slot sends the whole action back to its defaults, while Camera's good rebinding
        // is kept.
        Assert.Equal(ControlActions.Horn.Defaults, b.Slots(ControlActions.Horn));
        Assert.Equal(InputBinding.Of(Key.V), b.Get(ControlActions.Camera, 0));
        var lines = t.Log.Messages.Where(m => m.Contains("Controls:", StringComparison.Ordinal)).ToArray();
        // One line for the action, so a damaged save neither passes in silence nor floods the log.
        Assert.True(lines.Length == 1, what + ": " + string.Join(" | ", lines));
        Assert.Contains("Horn", lines[0], StringComparison.Ordinal);
        Assert.Contains(line, lines[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(ControlBindings.SensitivityKey, 0)]
    [InlineData(ControlBindings.SensitivityKey, int.MaxValue)]
    [InlineData(ControlBindings.DeadZoneKey, -1)]
    [InlineData(ControlBindings.DeadZoneKey, 95)]
    public void A_stored_slider_out_of_its_range_reads_as_its_default_with_one_line(string key, int value)
    {
        using var t = new TestRuntime();
        t.Runtime.Preferences.SetInt(key, value);
        // Only one of the two settings is stored in each row, so the other has its default anyway,
        // and the single log line must name the stored key.
        var b = ControlBindings.Load(t.Runtime.Preferences, t.Runtime.Log);
        Assert.Equal(ControlBindings.DefaultSensitivity, b.SensitivityPercent);
        Assert.Equal(ControlBindings.DefaultDeadZone, b.DeadZonePercent);
        Assert.Single(t.Log.Messages, m => m.Contains("Controls:", StringComparison.Ordinal) && m.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void A_control_clashes_only_with_an_action_live_at_the_same_time()
    {
        var b = new ControlBindings();
        Assert.Empty(b.Conflicts());
        // W on a menu move: menus and driving are never read together.
        b.Set(ControlActions.MenuUp, 1, InputBinding.Of(Key.W));
        Assert.Empty(b.Conflicts());
        // W is Throttle's second key. Horn is live while driving too, so this is a clash, reported
        // with the action that comes earlier in the table as First.
        b.Set(ControlActions.Horn, 1, InputBinding.Of(Key.W));
        var c = Assert.Single(b.Conflicts());
        Assert.Equal((ControlActions.Throttle, 1, ControlActions.Horn, 1), (c.First, c.FirstSlot, c.Second, c.SecondSlot));
    }

    [Fact]
    public void The_pause_key_is_live_on_the_pause_screen_where_it_may_only_share_the_back_key()
    {
        var b = new ControlBindings();
        // Esc is pause and back at first: it resumes either way.
        Assert.Equal(InputBinding.Of(Key.Escape), b.Get(ControlActions.MenuBack, 0));
        Assert.Empty(b.Conflicts());
        // Enter on pause would resume with the button and pause again with the key.
        b.Set(ControlActions.Pause, 1, InputBinding.Of(Key.Enter));
        var c = Assert.Single(b.Conflicts());
        Assert.Equal((ControlActions.Pause, ControlActions.Confirm), (c.First, c.Second));
        // Put back to P, so the clash with Confirm is gone before the next case.
        b.Set(ControlActions.Pause, 1, InputBinding.Of(Key.P));
        b.Set(ControlActions.Camera, 0, InputBinding.Of(Key.Down));
        // Contains and not Single, because Down also drives Back and so Camera clashes with more
        // than one action. Camera is tested against the menu moves as well, like Pause.
        Assert.Contains(b.Conflicts(), x => x.First == ControlActions.Camera && x.Second == ControlActions.MenuDown);
    }

    [Fact]
    public void Defaults_are_not_written_and_resetting_takes_the_keys_away()
    {
        using var t = new TestRuntime();
        var p = t.Runtime.Preferences;
        var b = new ControlBindings();
        b.Save(p);
        // An untouched set leaves no trace in the saves, so Load finds no key and uses the
        // defaults.
        Assert.DoesNotContain(ControlActions.All, a => p.HasKey(ControlBindings.SlotKey(a, 0)));
        b.Set(ControlActions.Pause, 1, InputBinding.Of(Key.O));
        b.Save(p);
        Assert.Equal((int)Key.O, p.GetInt(ControlBindings.SlotKey(ControlActions.Pause, 1)));
        b.ResetToDefaults();
        // Resetting changes only the object; it is Save that must delete the old key, or the next
        // Load would bring O back.
        b.Save(p);
        Assert.False(p.HasKey(ControlBindings.SlotKey(ControlActions.Pause, 1)));
    }

    [Fact]
    public void The_stored_numbers_keep_their_meaning()
    {
        // What saves on disk hold: a change of these numbers would rebind every player's keys.
        Assert.Equal(23, BindingCodes.Encode(InputBinding.Of(Key.W)));
        Assert.Equal(45, BindingCodes.Encode(InputBinding.Of(Key.Up)));
        Assert.Equal(207, BindingCodes.Encode(InputBinding.Of(GamepadButton.Start)));
        // Axis codes start at 300 with two per axis, the positive direction being the odd one:
        // LeftX is axis 0, so 300 + 0 + 1 = 301, and RightTrigger is axis 5, so 300 + 10 + 1 =
        // 311.
        Assert.Equal(301, BindingCodes.Encode(InputBinding.Of(GamepadAxis.LeftX, 1)));
        Assert.Equal(311, BindingCodes.Encode(InputBinding.Of(GamepadAxis.RightTrigger, 1)));
    }
}
