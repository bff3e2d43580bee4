/*
 * Tests that the native alert can be answered from the keyboard and the gamepad while the screen
 * and the game beneath it get nothing. ScreenBeneath sets up both witnesses: a focusable button
 * that counts its presses and a Behind component that records input. The tests show the alert
 * through its static call, step a frame, press keys through the runtime's input and then look for
 * live alert objects by name.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Platform.NativeBridge;
using TransitDrive.Sdk.Platform.ZarnNativePopup;

namespace TransitDrive.Sdk.Tests;

/// <summary>The native alert answers the keyboard and the gamepad, and the game behind hears none of it.</summary>
[Collection(SdkStateCollection.Name)]
public sealed class NativeAlertKeysTests
{
    /// <summary>Every key press and held control the game gets while the alert is up.</summary>
    private sealed class Behind : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            var input = Runtime.Input;
            foreach (var k in new[] { Key.Escape, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.P })
                if (input.GetKeyDown(k)) Seen.Add(k.ToString());
            foreach (var b in new[] { GamepadButton.A, GamepadButton.B, GamepadButton.DPadDown, GamepadButton.Start })
                if (input.GetGamepadButtonDown(b)) Seen.Add("pad " + b);
            if (input.GetAxis("Vertical") != 0) Seen.Add("Vertical");
        }
    }

    /// <summary>A screen beneath the alert, keyboard-navigable, whose one button counts its presses.</summary>
    private static (Behind Behind, int[] Pressed) ScreenBeneath(GameRuntime rt)
    {
        var canvas = rt.CreateCanvas("Beneath", 20);
        var button = rt.CreateLabelledButton("BeneathButton", canvas, r => r.Stretch(), _ => { }, t => t.Content = "PLAY");
        var pressed = new int[1];
        button.OnClick.AddListener(() => pressed[0]++);
        // The button is both the default and the cancel target, so Enter, Escape, A or B leaking
        // through the alert would each raise the press count.
        canvas.AddComponent<FocusScope>(s =>
        {
            s.Default = button;
            s.Cancel = button;
        });
        return (rt.CreateObject("Behind").AddComponent<Behind>(), pressed);
    }

    /// <summary>
    /// Objects are matched by name and must be alive, so a destroyed alert doesn't count as up.
    /// </summary>
    private static bool AlertUp(GameRuntime rt) => rt.Objects.Any(o => o.Name == NativeAlertBox.CanvasName && o.IsAlive);

    /// <summary>
    /// Keys that move the focus, and keys with no meaning to the alert, leave it up but must still
    /// not reach the game.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?, bool> Cases => new()
    {
        // key, gamepad button -> still up afterwards
        { Key.Enter, null, false },
        { Key.Escape, null, false },
        { null, GamepadButton.A, false },
        { null, GamepadButton.B, false },
        { Key.Down, null, true },
        { Key.Left, null, true },
        { null, GamepadButton.DPadDown, true },
        { Key.P, null, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Enter_escape_and_the_pad_buttons_answer_the_alert_and_nothing_reaches_the_game(Key? key, GamepadButton? pad, bool stillUp)
    {
        using var w = new AdsWorld();
        var rt = w.Runtime;
        var (behind, pressed) = ScreenBeneath(rt);
        // Gives the screen beneath a frame of its own, so the alert goes up over a screen that is
        // already running.
        w.T.Step();
        ZarnNativeAlert.showAlertBox("Rewarded video not available");
        w.T.Step();

        var input = rt.Input;
        // Held through both frames and never released, so the test can tell a control blocked by
        // the alert from one given back after it closes.
        input.SetVirtualKey(Key.Up, true);
        if (key is { } k) input.SetVirtualKey(k, true);
        if (pad is { } b) input.SetDeviceGamepadButton(b, true);
        w.T.Step();
        if (key is { } k2) input.SetVirtualKey(k2, false);
        if (pad is { } b2) input.SetDeviceGamepadButton(b2, false);
        w.T.Step();

        Assert.Equal(stillUp, AlertUp(rt));
        Assert.Equal(0, pressed[0]);
        // The key that dismissed the alert must not reach the game, not even in the frame after it
        // closed.
        Assert.DoesNotContain(behind.Seen, x => x != "Vertical");
        // Once the alert is gone, the held key is the game's again.
        if (stillUp) Assert.Empty(behind.Seen);
        else Assert.Contains("Vertical", behind.Seen);
    }

    [Fact]
    public void An_arrow_shows_the_focus_ring_on_ok_and_enter_then_dismisses()
    {
        using var w = new AdsWorld();
        var rt = w.Runtime;
        ZarnNativeAlert.showAlertBox("Rewarded video not available");
        w.T.Step();

        void Press(Key key)
        {
            rt.Input.SetVirtualKey(key, true);
            w.T.Step();
            rt.Input.SetVirtualKey(key, false);
            w.T.Step();
        }

        // OK keeps the focus, since the first arrow press only brings up the ring.
        Press(Key.Right);
        Assert.True(rt.UI.FocusVisible);
        Assert.Equal(NativeAlertBox.OkButtonName, rt.UI.Focused?.Name);
        Press(Key.Enter);
        Assert.False(AlertUp(rt));
    }

    [Fact]
    public void Two_alerts_are_answered_one_key_at_a_time()
    {
        using var w = new AdsWorld();
        var rt = w.Runtime;
        ZarnNativeAlert.showAlertBox("First");
        ZarnNativeAlert.showAlertBox("Second");
        w.T.Step();

        // Reads the messages afresh at each call, from live objects only, so a dismissed alert
        // drops out.
        string[] Messages() => rt.Objects.Where(o => o.Name == NativeAlertBox.MessageName && o.IsAlive).Select(o => o.GetComponent<Text>()!.Content).ToArray();
        rt.Input.SetVirtualKey(Key.Escape, true);
        w.T.Step();
        rt.Input.SetVirtualKey(Key.Escape, false);
        w.T.Step();
        // The newest alert is answered first, and one press of Escape must not run on into the
        // alert below it.
        Assert.Equal(["First"], Messages());
    }
}
