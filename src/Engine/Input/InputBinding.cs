namespace TransitDrive.Engine.Input;

/// <summary>
/// One control a player can bind: a key, a gamepad button, or one direction of a gamepad axis
/// (a stick pushed one way, a trigger pulled). An axis counts as held past half way.
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code, int Direction = 1)
{
    public const float AxisPressThreshold = 0.5f;

    public static readonly InputBinding None = default;

    public static InputBinding Of(Key key) => key == Input.Key.None ? None : new(InputBindingKind.Key, (int)key);
    public static InputBinding Of(GamepadButton button) => new(InputBindingKind.Button, (int)button);
    public static InputBinding Of(GamepadAxis axis, int direction) => new(InputBindingKind.Axis, (int)axis, direction < 0 ? -1 : 1);

    public bool IsNone => Kind == InputBindingKind.None;
    public bool IsGamepad => Kind is InputBindingKind.Button or InputBindingKind.Axis;

    public Key Key => Kind == InputBindingKind.Key ? (Key)Code : Input.Key.None;
    public GamepadButton Button => (GamepadButton)Code;
    public GamepadAxis Axis => (GamepadAxis)Code;

    /// <summary>How far the control is pushed, 0..1 (keys and buttons are 0 or 1); the stick's dead zone applies.</summary>
    public float Value(InputState input) => Kind switch
    {
        InputBindingKind.Key => input.GetKey(Key) ? 1f : 0f,
        InputBindingKind.Button => input.GetGamepadButton(Button) ? 1f : 0f,
        InputBindingKind.Axis => MathF.Max(0f, input.GetGamepadAxis(Axis) * Direction),
        _ => 0f,
    };

    public bool Held(InputState input) => Kind == InputBindingKind.Axis ? Value(input) >= AxisPressThreshold : Value(input) > 0f;

    /// <summary>Whether it went down this frame; <paramref name="raw"/> reads past a modal layer's hold.</summary>
    public bool Down(InputState input, bool raw = false) => Kind switch
    {
        InputBindingKind.Key => raw ? input.PressedThisFrame(Key) : input.GetKeyDown(Key),
        InputBindingKind.Button => raw ? input.PressedThisFrame(Button) : input.GetGamepadButtonDown(Button),
        InputBindingKind.Axis => input.AxisCrossed(Axis, Direction, AxisPressThreshold, raw),
        _ => false,
    };

    /// <summary>Whether it is a digital control on its own (a key or button), as opposed to an axis with a travel.</summary>
    public bool IsDigital => Kind is InputBindingKind.Key or InputBindingKind.Button;
}
