/*
 * Declares each action as a static row, then gathers the rows in All, where Numbered gives each
 * its Index. ControlBindings uses that Index to find an action's slots, while the preference keys
 * use its Id, so rows can be reordered without losing saves. Static fields initialise in the order
 * written: NoPad must come before the rows and the rows before All.
 */
using TransitDrive.Engine.Input;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.Controls;

/// <summary>
/// Every action the player can rebind, with its defaults. A new action is rebindable (stored,
/// listed on the controls page, checked for clashes) by adding a row to <see cref="All"/>.
/// </summary>
public static class ControlActions
{
    /// <summary>Two keys, then two gamepad buttons or axes.</summary>
    public const int SlotCount = 4;

    /// <summary>
    /// BindingCodes.TryDecode refuses keys from this slot on and gamepad controls before it, so the
    /// order in Row's array must agree.
    /// </summary>
    public const int FirstPadSlot = 2;

    public static bool IsPadSlot(int slot) => slot >= FirstPadSlot;

    /// <summary>
    /// Lists the defaults in slot order; the ControlAction constructor throws unless there are
    /// exactly SlotCount of them.
    /// </summary>
    private static ControlAction Row(string id, string label, ControlContext context, Key key1, Key key2, InputBinding pad1,
        InputBinding pad2, NavigationAction? navigation = null, ControlContext? alsoLive = null, string? mayShareWith = null) =>
        new(id, label, context, [InputBinding.Of(key1), InputBinding.Of(key2), pad1, pad2], navigation, alsoLive, mayShareWith);

    private static InputBinding Pad(GamepadButton b) => InputBinding.Of(b);
    private static InputBinding Axis(GamepadAxis a, int direction) => InputBinding.Of(a, direction);
    private static readonly InputBinding NoPad = InputBinding.None;

    /// <summary>
    /// Triggers use direction 1, because TryDecode refuses a stored trigger with a negative
    /// direction.
    /// </summary>
    public static readonly ControlAction Throttle = Row("Throttle", "ACCELERATE", ControlContext.Driving,
        Key.Up, Key.W, Axis(GamepadAxis.RightTrigger, 1), Pad(GamepadButton.DPadUp));
    public static readonly ControlAction Back = Row("Back", "BRAKE, THEN REVERSE", ControlContext.Driving,
        Key.Down, Key.S, Axis(GamepadAxis.LeftTrigger, 1), Pad(GamepadButton.DPadDown));
    /// <summary>
    /// Shares its stick axis with SteerRight; only the direction differs. For axis number n, Encode
    /// stores 300 + 2n here and 301 + 2n there.
    /// </summary>
    public static readonly ControlAction SteerLeft = Row("SteerLeft", "STEER LEFT", ControlContext.Driving,
        Key.Left, Key.A, Axis(GamepadAxis.LeftX, -1), Pad(GamepadButton.DPadLeft));
    public static readonly ControlAction SteerRight = Row("SteerRight", "STEER RIGHT", ControlContext.Driving,
        Key.Right, Key.D, Axis(GamepadAxis.LeftX, 1), Pad(GamepadButton.DPadRight));
    public static readonly ControlAction HalfThrottle = Row("HalfThrottle", "HALF THROTTLE (HOLD)", ControlContext.Driving,
        Key.LeftShift, Key.RightShift, NoPad, NoPad);
    public static readonly ControlAction HandBrake = Row("HandBrake", "HAND BRAKE", ControlContext.Driving,
        Key.Space, Key.None, Pad(GamepadButton.A), NoPad);
    public static readonly ControlAction Horn = Row("Horn", "HORN", ControlContext.Driving, Key.H, Key.None, Pad(GamepadButton.Y), NoPad);
    public static readonly ControlAction IndicateLeft = Row("IndicateLeft", "INDICATE LEFT", ControlContext.Driving,
        Key.Q, Key.None, Pad(GamepadButton.LeftBumper), NoPad);
    public static readonly ControlAction IndicateRight = Row("IndicateRight", "INDICATE RIGHT", ControlContext.Driving,
        Key.E, Key.None, Pad(GamepadButton.RightBumper), NoPad);
    public static readonly ControlAction Hazards = Row("Hazards", "HAZARD LIGHTS", ControlContext.Driving, Key.Z, Key.None, NoPad, NoPad);
    // The camera keys work behind any screen, and pause resumes from the pause screen.
    public static readonly ControlAction Camera = Row("Camera", "CAMERA: CHASE / CAB / TOP", ControlContext.Driving, Key.C, Key.None, NoPad, NoPad,
        alsoLive: ControlContext.Menu);
    // The cab view turns while held and comes back when let go.
    public static readonly ControlAction LookLeft = Row("LookLeft", "CAB VIEW: LOOK LEFT", ControlContext.Driving,
        Key.Comma, Key.None, Axis(GamepadAxis.RightX, -1), NoPad);
    public static readonly ControlAction LookRight = Row("LookRight", "CAB VIEW: LOOK RIGHT", ControlContext.Driving,
        Key.Period, Key.None, Axis(GamepadAxis.RightX, 1), NoPad);
    /// <summary>
    /// Being live in the menu too, it is checked for clashes against the menu actions as well as
    /// the driving ones.
    /// </summary>
    public static readonly ControlAction NorthUp = Row("NorthUp", "TOP VIEW: NORTH UP", ControlContext.Driving, Key.N, Key.None, NoPad, NoPad,
        alsoLive: ControlContext.Menu);
    /// <summary>
    /// The string must equal MenuBack's Id, or the Escape default on both would count as a
    /// conflict. ClashesWith looks at both sides, so naming it on one is enough.
    /// </summary>
    public static readonly ControlAction Pause = Row("Pause", "PAUSE / RESUME", ControlContext.Driving,
        Key.Escape, Key.P, Pad(GamepadButton.Start), NoPad, alsoLive: ControlContext.Menu, mayShareWith: "MenuBack");
    public static readonly ControlAction Recover = Row("Recover", "BACK ON THE ROAD", ControlContext.Driving,
        Key.R, Key.None, Pad(GamepadButton.Back), NoPad);

    /// <summary>
    /// Up and d-pad up are also Throttle's defaults, which is no clash: neither action is live in
    /// the other's context. The NavigationAction is what makes ControlBindings.ApplyTo hand these
    /// slots to the focus ring.
    /// </summary>
    public static readonly ControlAction MenuUp = Row("MenuUp", "MOVE UP", ControlContext.Menu,
        Key.Up, Key.None, Pad(GamepadButton.DPadUp), NoPad, NavigationAction.Up);
    public static readonly ControlAction MenuDown = Row("MenuDown", "MOVE DOWN", ControlContext.Menu,
        Key.Down, Key.None, Pad(GamepadButton.DPadDown), NoPad, NavigationAction.Down);
    public static readonly ControlAction MenuLeft = Row("MenuLeft", "MOVE LEFT", ControlContext.Menu,
        Key.Left, Key.None, Pad(GamepadButton.DPadLeft), NoPad, NavigationAction.Left);
    public static readonly ControlAction MenuRight = Row("MenuRight", "MOVE RIGHT", ControlContext.Menu,
        Key.Right, Key.None, Pad(GamepadButton.DPadRight), NoPad, NavigationAction.Right);
    public static readonly ControlAction Confirm = Row("Confirm", "PRESS THE FOCUSED BUTTON", ControlContext.Menu,
        Key.Enter, Key.None, Pad(GamepadButton.A), NoPad, NavigationAction.Confirm);
    public static readonly ControlAction MenuBack = Row("MenuBack", "BACK, CLOSE A PANEL", ControlContext.Menu,
        Key.Escape, Key.None, Pad(GamepadButton.B), NoPad, NavigationAction.Back);

    /// <summary>
    /// Position decides who keeps a contested control on load. If Horn (6) and IndicateLeft (13)
    /// are stored with the same key, IndicateLeft goes back to its defaults.
    /// </summary>
    public static readonly IReadOnlyList<ControlAction> All = Numbered(
    [
        Throttle, Back, SteerLeft, SteerRight, HalfThrottle, HandBrake, Horn, Camera, LookLeft, LookRight, NorthUp, Pause, Recover,
        IndicateLeft, IndicateRight, Hazards,
        MenuUp, MenuDown, MenuLeft, MenuRight, Confirm, MenuBack,
    ]);

    /// <summary>
    /// Matches the home context only, so Pause, Camera and NorthUp come under Driving and not under
    /// Menu, though they are live there.
    /// </summary>
    public static IEnumerable<ControlAction> In(ControlContext context) => All.Where(a => a.Context == context);

    /// <summary>
    /// The match is exact, including case; an unknown id gives null.
    /// </summary>
    public static ControlAction? Find(string id) => All.FirstOrDefault(a => a.Id == id);

    /// <summary>
    /// An action left out of the list keeps Index -1, and looking up its slots in ControlBindings
    /// would throw.
    /// </summary>
    private static ControlAction[] Numbered(ControlAction[] rows)
    {
        for (var i = 0; i < rows.Length; i++) rows[i].Index = i;
        return rows;
    }
}
