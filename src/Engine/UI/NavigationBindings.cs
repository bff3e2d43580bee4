using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.UI;

/// <summary>
/// What moves the focus ring, presses the focused button and goes back. The game replaces these
/// with the player's own; the defaults are the arrows, Enter and Escape, and the d-pad, A and B.
/// </summary>
public sealed class NavigationBindings
{
    private readonly InputBinding[][] _bindings = new InputBinding[Enum.GetValues<NavigationAction>().Length][];

    public NavigationBindings()
    {
        Set(NavigationAction.Up, [InputBinding.Of(Key.Up), InputBinding.Of(GamepadButton.DPadUp)]);
        Set(NavigationAction.Down, [InputBinding.Of(Key.Down), InputBinding.Of(GamepadButton.DPadDown)]);
        Set(NavigationAction.Left, [InputBinding.Of(Key.Left), InputBinding.Of(GamepadButton.DPadLeft)]);
        Set(NavigationAction.Right, [InputBinding.Of(Key.Right), InputBinding.Of(GamepadButton.DPadRight)]);
        Set(NavigationAction.Confirm, [InputBinding.Of(Key.Enter), InputBinding.Of(GamepadButton.A)]);
        Set(NavigationAction.Back, [InputBinding.Of(Key.Escape), InputBinding.Of(GamepadButton.B)]);
    }

    public IReadOnlyList<InputBinding> Get(NavigationAction action) => _bindings[(int)action];

    public void Set(NavigationAction action, IEnumerable<InputBinding> bindings) =>
        _bindings[(int)action] = bindings.Where(b => !b.IsNone).ToArray();

    /// <summary>Whether any of the action's controls went down this frame.</summary>
    public bool Down(NavigationAction action, InputState input, bool raw)
    {
        foreach (var b in _bindings[(int)action])
            if (b.Down(input, raw)) return true;
        return false;
    }

    /// <summary>Whether the action went down this frame on a gamepad (which shows the focus ring at once).</summary>
    public bool DownOnGamepad(NavigationAction action, InputState input, bool raw)
    {
        foreach (var b in _bindings[(int)action])
            if (b.IsGamepad && b.Down(input, raw)) return true;
        return false;
    }
}
