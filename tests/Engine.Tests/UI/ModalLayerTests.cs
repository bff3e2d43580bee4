/*
 * Checks that a modal layer keeps keys, gamepad buttons and axes from the game code behind it
 * while its own buttons still answer. The tests build a World: a runtime, a full-size ad panel
 * with a main and a close button, and a Reader whose Update notes the controls it can read. Input
 * set on the runtime takes effect only when a frame is stepped, so tests set it, step, and then
 * compare two lists: Clicks, filled by the button listeners, and the Reader's Seen. The World owns
 * the runtime and has to be disposed.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.UI;

public class ModalLayerTests
{
    /// <summary>What game code behind the layer reads each frame, as a screen or the vehicle would.</summary>
    private sealed class Reader : Behaviour
    {
        /// <summary>
        /// Grows on each frame in which a control reads as active, so a held key is added again and
        /// again. Tests therefore ask whether an entry is present or the list is empty, and do not
        /// count entries.
        /// </summary>
        public readonly List<string> Seen = [];

        protected internal override void Update()
        {
            var input = Runtime.Input;
            if (input.GetKeyDown(Key.Escape)) Seen.Add("Escape");
            if (input.GetKeyDown(Key.Enter)) Seen.Add("Enter");
            if (input.GetKey(Key.Up)) Seen.Add("Up held");
            // Vertical is read through the axis besides the raw Up key, so a layer that hid just
            // one of the two paths would be caught.
            if (input.GetAxis("Vertical") != 0) Seen.Add("Vertical");
            if (input.GetGamepadButtonDown(GamepadButton.A)) Seen.Add("pad A");
            if (input.GetGamepadButtonDown(GamepadButton.B)) Seen.Add("pad B");
            if (input.GetGamepadAxis(GamepadAxis.RightTrigger) != 0) Seen.Add("trigger");
        }
    }

    private sealed class World : IDisposable
    {
        /// <summary>
        /// The buttons are made before the layer because its set-up callback hands them over, and
        /// the step at the end runs a first frame, so a test starts with the layer up and the focus
        /// placed.
        /// </summary>
        public World(bool withClose = true)
        {
            var canvas = Rt.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            Ad = Rt.CreateUiObject("Ad", canvas, r => r.Stretch());
            Ad.AddComponent<Panel>();
            // Each button has a face, so a press at its centre would reach it.
            var mainFace = Rt.CreateUiObject("Main", Ad, r => r.Stretch(100, 100, 100, 100));
            mainFace.AddComponent<Image>();
            var main = mainFace.AddComponent<Button>();
            main.OnClick.AddListener(() => Clicks.Add("main"));
            var closeFace = Rt.CreateUiObject("Close", Ad, r => r.Stretch(0, 0, 1200, 680));
            closeFace.AddComponent<Image>();
            var close = closeFace.AddComponent<Button>();
            close.OnClick.AddListener(() =>
            {
                Clicks.Add("close");
                // Switching the ad off inside the click is what takes the layer down; the main
                // button's listener leaves it up.
                Ad.SetActive(false);
            });
            // With withClose false the button still exists and is handed to the layer, but is
            // inactive. The layer has to judge by that state and not by whether CloseButton is
            // null.
            close.GameObject.SetActive(withClose);
            Ad.AddComponent<ModalLayer>(m =>
            {
                m.CloseButton = close;
                m.MainButton = main;
            });
            // Made outside the canvas, so it goes on reading input after the ad is switched off.
            Behind = Rt.CreateObject("Behind").AddComponent<Reader>();
            T.Step();
        }

        public TestRuntime T { get; } = new();
        public GameRuntime Rt => T.Runtime;
        public GameObject Ad { get; }
        public Reader Behind { get; }
        public List<string> Clicks { get; } = [];

        /// <summary>Holds the keys and buttons for one frame, then lets them go for one.</summary>
        public void Press(Key[] keys, GamepadButton[] pad)
        {
            // All the controls go down before the single step, so they arrive together in one
            // frame.
            foreach (var k in keys) Rt.Input.SetVirtualKey(k, true);
            foreach (var b in pad) Rt.Input.SetDeviceGamepadButton(b, true);
            T.Step();
            // The frame after the release lets a later Press of the same key count as a new press
            // and not as a longer hold.
            foreach (var k in keys) Rt.Input.SetVirtualKey(k, false);
            foreach (var b in pad) Rt.Input.SetDeviceGamepadButton(b, false);
            T.Step();
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Rows without a close button show that a key is swallowed even when it does nothing: Escape
    /// finds no active close button, Clicks stays empty, and the Reader must not see the key
    /// either. In the last row Up is held, which the Reader watches both as a key and through the
    /// axis.
    /// </summary>
    public static TheoryData<Key[], GamepadButton[], bool, string[]> Presses => new()
    {
        // keys, gamepad buttons, close button shown -> buttons of the layer pressed
        { [Key.Escape], [], true, ["close"] },
        { [], [GamepadButton.B], true, ["close"] },
        // The focus starts on the close button where one is shown.
        { [Key.Enter], [], true, ["close"] },
        { [], [GamepadButton.A], true, ["close"] },
        { [Key.Escape], [], false, [] },
        { [], [GamepadButton.B], false, [] },
        { [Key.Enter], [], false, ["main"] },
        { [Key.Up, Key.P, Key.Space], [GamepadButton.Start], true, [] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void While_up_the_layer_takes_the_keys_and_nothing_reaches_the_game_behind(Key[] keys, GamepadButton[] pad,
        bool closeShown, string[] pressed)
    {
        using var w = new World(closeShown);
        w.Press(keys, pad);

        Assert.Equal(pressed, w.Clicks);
        Assert.Empty(w.Behind.Seen);
    }

    [Theory]
    [InlineData(Key.Escape, new string[0])]
    [InlineData(Key.Q, new[] { "close" })]
    [InlineData(Key.K, new[] { "close" })]
    public void The_layer_answers_the_navigation_bindings_given_and_still_hides_the_keys(Key key, string[] pressed)
    {
        using var w = new World();
        var nav = new NavigationBindings();
        // Back now holds Q alone, so Escape presses nothing, yet the Reader still must not see it.
        // K confirms the focused button, which is the close button at the start.
        nav.Set(NavigationAction.Back, [InputBinding.Of(Key.Q)]);
        nav.Set(NavigationAction.Confirm, [InputBinding.Of(Key.K)]);
        // Set after the layer has already run a frame, so it must follow the bindings in force at
        // the time of the press.
        w.Rt.UI.Navigation = nav;
        w.Press([key], []);
        Assert.Equal(pressed, w.Clicks);
        Assert.Empty(w.Behind.Seen);
    }

    [Fact]
    public void The_main_button_is_pressed_only_once_the_arrows_have_moved_the_focus_to_it()
    {
        using var w = new World();
        Assert.Equal("Close", w.Rt.UI.Focused?.Name);
        w.Press([Key.Down], []); // shows the focus where it is
        Assert.True(w.Rt.UI.FocusVisible);
        Assert.Equal("Close", w.Rt.UI.Focused?.Name);
        w.Press([Key.Down], []);
        Assert.Equal("Main", w.Rt.UI.Focused?.Name);
        Assert.Empty(w.Clicks);
        w.Press([Key.Enter], []);
        Assert.Equal(["main"], w.Clicks);
        Assert.Empty(w.Behind.Seen);
    }

    [Fact]
    public void A_layer_that_takes_no_focus_leaves_enter_and_the_arrows_dead_and_escape_still_closes_it()
    {
        using var w = new World();
        // The layer took the focus in the World's first frame, so the step that follows is needed
        // for it to give the focus up again.
        w.Ad.GetComponent<ModalLayer>()!.TakesFocus = false;
        w.T.Step();
        Assert.Null(w.Rt.UI.Focused);
        w.Press([Key.Down], []);
        w.Press([Key.Enter], []);
        Assert.Empty(w.Clicks);
        // Escape goes to the close button directly and needs no focus, unlike Enter.
        w.Press([Key.Escape], []);
        Assert.Equal(["close"], w.Clicks);
        Assert.Empty(w.Behind.Seen);
    }

    [Fact]
    public void Held_controls_go_dead_while_the_layer_is_up_and_come_back_once_it_is_gone()
    {
        using var w = new World();
        var input = w.Rt.Input;
        // Up and the trigger stay held to the end of the test, so their return below comes without
        // a new press.
        input.SetVirtualKey(Key.Up, true);
        input.SetDeviceGamepadAxis(GamepadAxis.RightTrigger, 1);
        w.T.Step(3);
        Assert.Empty(w.Behind.Seen);

        // The Esc that closes the ad is the ad's: the game does not see it, that frame or the next.
        input.SetVirtualKey(Key.Escape, true);
        w.T.Step(2);
        Assert.Equal(["close"], w.Clicks);
        Assert.False(w.Ad.ActiveSelf);
        Assert.DoesNotContain("Escape", w.Behind.Seen);
        Assert.Contains("Up held", w.Behind.Seen);
        Assert.Contains("trigger", w.Behind.Seen);

        // With it gone, the next press is the game's again.
        input.SetVirtualKey(Key.Escape, false);
        // A frame with Escape up is needed before the next Press can count as a fresh one.
        w.T.Step();
        w.Press([Key.Escape], []);
        Assert.Contains("Escape", w.Behind.Seen);
        Assert.Equal(["close"], w.Clicks);
    }

    [Fact]
    public void The_layer_put_up_last_takes_the_keys()
    {
        using var w = new World();
        // Placed beside the ad under the same canvas, not inside it, so the two layers compete as
        // equals and the later one has to win.
        var second = w.Rt.CreateUiObject("Second", w.Ad.Transform.Parent!.GameObject, r => r.Stretch());
        var okFace = w.Rt.CreateUiObject("Ok", second, r => r.Stretch());
        okFace.AddComponent<Image>();
        var ok = okFace.AddComponent<Button>();
        ok.OnClick.AddListener(() => w.Clicks.Add("second"));
        second.AddComponent<ModalLayer>(m => m.MainButton = ok);
        w.T.Step();

        w.Press([Key.Enter], []);
        Assert.Equal(["second"], w.Clicks);

        w.Rt.Destroy(second);
        // The step lets the removal take effect and the first layer take the focus back before
        // Enter is pressed.
        w.T.Step();
        w.Press([Key.Enter], []);
        // The first layer again, its focus on its close button.
        Assert.Equal(["second", "close"], w.Clicks);
        Assert.Empty(w.Behind.Seen);
    }
}
