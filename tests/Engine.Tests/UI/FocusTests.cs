/*
 * Drives keyboard, gamepad and pointer navigation of the UI through a test runtime. The helpers
 * build a canvas, a screen with a FocusScope and buttons at known places; input is then set on the
 * runtime and steps are run so that the UI acts on it. Results are read from Rt.UI.Focused,
 * FocusVisible and the names in _clicks. Focus starts out hidden, and the first direction key only
 * shows it, which is why many tests press a key once more than the moves they expect.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.UI;

public sealed class FocusTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private readonly List<string> _clicks = [];
    private GameRuntime Rt => _t.Runtime;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A higher order draws the canvas above the others, whatever order they were created in.
    /// </summary>
    private GameObject Canvas(string name, int order = 0)
    {
        var go = Rt.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.SortingOrder = order);
        return go;
    }

    /// <summary>
    /// Stretched over its parent; with a Panel it also covers what lies beneath it.
    /// </summary>
    private GameObject Screen(GameObject canvas, string name, bool blocks = true)
    {
        var go = Rt.CreateObject(name, canvas);
        go.AddComponent<RectTransform>().Stretch();
        if (blocks) go.AddComponent<Panel>();
        go.AddComponent<FocusScope>();
        return go;
    }

    /// <summary>
    /// Places a 100 by 50 button by its distance from the top left corner, with y growing
    /// downwards, and records its name at each click.
    /// </summary>
    private Button Button(GameObject parent, string name, float x, float y)
    {
        var go = Rt.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(RectTransform.Anchors.TopLeft, new Vector2(x, y), new Vector2(100, 50));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>
    /// One step with the key down and one with it up, so that pressing the same key again counts as
    /// a new press.
    /// </summary>
    private void Press(Key key)
    {
        Rt.Input.SetVirtualKey(key, true);
        _t.Step();
        Rt.Input.SetVirtualKey(key, false);
        _t.Step();
    }

    /// <summary>A grid: A B on the first row, C D on the second, with B the default.</summary>
    private FocusScope Grid(GameObject canvas, string prefix = "")
    {
        var screen = Screen(canvas, prefix + "Grid");
        Button(screen, prefix + "A", 100, 100);
        var b = Button(screen, prefix + "B", 300, 100);
        Button(screen, prefix + "C", 100, 300);
        Button(screen, prefix + "D", 300, 300);
        var scope = screen.GetComponent<FocusScope>()!;
        scope.Default = b;
        return scope;
    }

    [Fact]
    public void Arrows_move_to_the_neighbour_in_their_direction_and_enter_presses_it()
    {
        Grid(Canvas("Canvas"));
        _t.Step();
        Assert.Equal("B", Rt.UI.Focused?.Name);
        Assert.False(Rt.UI.FocusVisible);

        Press(Key.Down); // shows the focus where it is
        Assert.True(Rt.UI.FocusVisible);
        Assert.Equal("B", Rt.UI.Focused?.Name);
        var path = new List<string>();
        // From B: Down to D, Left to C, Up to A, Up again stays at A because nothing lies above,
        // Right back to B.
        foreach (var k in new[] { Key.Down, Key.Left, Key.Up, Key.Up, Key.Right })
        {
            Press(k);
            path.Add(Rt.UI.Focused!.Name);
        }
        Assert.Equal(["D", "C", "A", "A", "B"], path);
        Press(Key.Enter);
        Assert.Equal(["B"], _clicks);
    }

    [Fact]
    public void Only_the_topmost_scope_takes_the_keys_and_whatever_covers_it_keeps_them_off()
    {
        var canvas = Canvas("Canvas");
        Grid(canvas, "low ");
        // Created after the low grid on the same canvas, so it lies on top of it.
        var top = Grid(canvas, "top ");
        _t.Step();
        Assert.Equal("top B", Rt.UI.Focused?.Name);

        // A layer without a scope drawn over everything, like an ad: no focus, Enter does nothing.
        var cover = Canvas("Cover", order: 100);
        Rt.CreateObject("Blocker", cover).AddComponent<RectTransform>().Stretch();
        cover.Transform.GetChild(0).GameObject.AddComponent<Panel>();
        _t.Step();
        Press(Key.Enter);
        Assert.Null(Rt.UI.Focused);
        Assert.Empty(_clicks);

        // Once it goes, the top scope has its focus back; once that closes, the one beneath.
        Rt.Destroy(cover);
        _t.Step();
        Assert.Equal("top B", Rt.UI.Focused?.Name);
        top.GameObject.SetActive(false);
        _t.Step();
        Press(Key.Enter);
        // A single click also shows that the Enter pressed under the cover was dropped and not
        // kept for later.
        Assert.Equal(["low B"], _clicks);
    }

    [Fact]
    public void A_near_button_slightly_off_the_line_wins_over_a_far_one_on_it()
    {
        var screen = Screen(Canvas("Canvas"), "Row");
        var from = Button(screen, "From", 100, 100);
        Button(screen, "Far", 900, 100);
        // Near is 160 to the right and 30 down; Far is 800 to the right on the same line.
        Button(screen, "Near", 260, 130);
        screen.GetComponent<FocusScope>()!.Default = from;
        _t.Step();
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal("Near", Rt.UI.Focused?.Name);
        Press(Key.Right);
        Assert.Equal("Far", Rt.UI.Focused?.Name);
    }

    [Fact]
    public void A_button_in_line_with_the_focus_wins_over_a_nearer_one_off_to_the_side()
    {
        // A row of tiles with a page arrow at its end, and a wide button below the row.
        var screen = Screen(Canvas("Canvas"), "Row");
        var from = Button(screen, "From", 100, 100);
        Button(screen, "Arrow", 900, 110);
        // Arrow lies 800 to the right and only 10 down, so it still shares the row's height. Below
        // is nearer, at 320, but 200 down, under the row's lower edge at 150.
        var below = Button(screen, "Below", 420, 300);
        screen.GetComponent<FocusScope>()!.Default = from;
        _t.Step();
        Press(Key.Right);
        Press(Key.Right);
        Assert.Equal("Arrow", Rt.UI.Focused?.Name);

        // With nothing in line, the nearest one that way.
        Press(Key.Left);
        Assert.Equal("From", Rt.UI.Focused?.Name);
        screen.Transform.Find("Arrow")!.GameObject.SetActive(false);
        _t.Step();
        // One press is enough here, as the focus is already showing.
        Press(Key.Right);
        Assert.Equal(below.Name, Rt.UI.Focused?.Name);
    }

    [Fact]
    public void Buttons_that_cannot_be_pressed_are_skipped()
    {
        var scope = Grid(Canvas("Canvas"));
        var grid = scope.GameObject.Transform;
        // Three ways to be out of reach: B, though the default, is not interactable, D is inactive
        // and C is off screen. That leaves A to start on and nowhere to go.
        grid.Find("B")!.GameObject.GetComponent<Button>()!.Interactable = false;
        grid.Find("D")!.GameObject.SetActive(false);
        grid.Find("C")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(5000, 300); // off screen
        _t.Step();
        Assert.Equal("A", Rt.UI.Focused?.Name);
        Press(Key.Right);
        Press(Key.Right);
        Press(Key.Down);
        Assert.Equal("A", Rt.UI.Focused?.Name);
    }

    [Fact]
    public void Escape_and_the_gamepad_press_the_scopes_cancel_and_a()
    {
        var scope = Grid(Canvas("Canvas"));
        scope.Cancel = scope.GameObject.Transform.Find("C")!.GameObject.GetComponent<Button>();
        _t.Step();
        Press(Key.Escape);
        Assert.Equal(["C"], _clicks);

        // Gamepad B presses the scope's cancel button, C; gamepad A then presses the focused one,
        // still the default B.
        Rt.Input.SetDeviceGamepadButton(GamepadButton.B, true);
        _t.Step();
        Rt.Input.SetDeviceGamepadButton(GamepadButton.B, false);
        Rt.Input.SetDeviceGamepadButton(GamepadButton.A, true);
        _t.Step();
        Rt.Input.SetDeviceGamepadButton(GamepadButton.A, false);
        _t.Step();
        Assert.Equal(["C", "C", "B"], _clicks);
    }

    [Fact]
    public void The_focus_follows_the_pointer_and_hides_when_it_moves()
    {
        Grid(Canvas("Canvas"));
        _t.Step();
        Press(Key.Down);
        Assert.True(Rt.UI.FocusVisible);
        // The point lies in the middle of C, which spans 100 to 200 across and 300 to 350 down.
        Rt.Input.SetDeviceMouse(new Vector2(150, 325), false, false, false);
        _t.Step(2);
        Assert.False(Rt.UI.FocusVisible);
        Assert.Equal("C", Rt.UI.Focused?.Name);
    }

    [Fact]
    public void The_navigation_bindings_given_move_press_and_go_back_and_a_suspension_stops_them()
    {
        var scope = Grid(Canvas("Canvas"));
        var back = Button(scope.GameObject, "Back", 500, 500);
        scope.Cancel = back;
        var nav = new NavigationBindings();
        // Set replaces the keys an action had: the arrow no longer moves down and Enter no longer
        // confirms, as the presses below show. The 1 picks the positive direction of the stick.
        nav.Set(NavigationAction.Down, [InputBinding.Of(Key.S), InputBinding.Of(GamepadAxis.LeftY, 1)]);
        nav.Set(NavigationAction.Confirm, [InputBinding.Of(Key.K)]);
        nav.Set(NavigationAction.Back, [InputBinding.Of(Key.Q)]);
        Rt.UI.Navigation = nav;
        _t.Step();
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("B", Rt.UI.Focused?.Name);
        Press(Key.S); // shows the focus
        Press(Key.S);
        Assert.Equal("D", Rt.UI.Focused?.Name);
        Press(Key.Enter);
        Assert.Empty(_clicks);
        Press(Key.K);
        Assert.Equal(["D"], _clicks);

        // Up was left as it was; a stick pushed past half way is one press, however long it is held there.
        Press(Key.Up);
        Assert.Equal("B", Rt.UI.Focused?.Name);
        // Held at 0.8 for five steps, the stick moves the focus once, from B to D; it has to come
        // back before it counts again.
        Rt.Input.SetDeviceGamepadAxis(GamepadAxis.LeftY, 0.8f);
        _t.Step(5);
        Rt.Input.SetDeviceGamepadAxis(GamepadAxis.LeftY, 0f);
        _t.Step();
        Assert.Equal("D", Rt.UI.Focused?.Name);

        // Presses made during the suspension are lost, not saved up: after it, Q adds a single
        // "Back".
        Rt.UI.NavigationSuspended = true;
        Press(Key.Q);
        Press(Key.K);
        Assert.Equal(["D"], _clicks);
        Rt.UI.NavigationSuspended = false;
        Press(Key.Q);
        Assert.Equal(["D", "Back"], _clicks);
    }
}
