using System.Numerics;

namespace TransitDrive.Engine.Input;

/// <summary>
/// Keyboard, mouse, touch and gamepad state for the current frame. The host writes the device
/// state; scripts write a virtual state on top (a key is down if either holds it).
/// Positions are window pixels, origin top-left.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly bool[] _deviceKeys = new bool[KeyCount];
    private readonly bool[] _virtualKeys = new bool[KeyCount];
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _prevKeys = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _prevMouse = new bool[3];
    private readonly bool[] _deviceMouse = new bool[3];
    private readonly bool[] _pad = new bool[ButtonCount];
    private readonly bool[] _prevPad = new bool[ButtonCount];
    private readonly bool[] _devicePad = new bool[ButtonCount];
    private readonly float[] _axes = new float[6];
    private readonly float[] _frameAxes = new float[6];
    private readonly float[] _prevAxes = new float[6];
    private readonly List<Touch> _touches = [];
    private Vector2 _deviceMousePosition;
    private Vector2? _virtualPointer;
    private bool _virtualPointerDown;

    public Vector2 MousePosition { get; private set; }
    public float MouseWheel { get; private set; }
    public bool GamepadConnected { get; set; }
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Dead zone below which stick input reads as 0.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>The gamepad's rumble motors; silent unless the host has a way to them.</summary>
    public IRumble Rumble { get; set; } = NoRumble.Instance;

    /// <summary>
    /// True for the frames a modal layer (a full-screen ad) is up: it has the keyboard and the
    /// gamepad, so every key, button and stick reads as released here.
    /// </summary>
    public bool HeldByModal { get; internal set; }

    public bool GetKey(Key key) => !HeldByModal && _keys[(int)key];
    public bool GetKeyDown(Key key) => !HeldByModal && _keys[(int)key] && !_prevKeys[(int)key];
    public bool GetKeyUp(Key key) => !HeldByModal && !_keys[(int)key] && _prevKeys[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_prevMouse[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _prevMouse[(int)b];

    public bool GetGamepadButton(GamepadButton b) => !HeldByModal && _pad[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => !HeldByModal && _pad[(int)b] && !_prevPad[(int)b];

    public float GetGamepadAxis(GamepadAxis axis)
    {
        if (HeldByModal) return 0f;
        var v = _axes[(int)axis];
        return axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger || MathF.Abs(v) >= StickDeadZone ? v : 0f;
    }

    /// <summary>
    /// Whether an axis passed <paramref name="threshold"/> in <paramref name="direction"/> between
    /// the last frame's start and this one's (a stick flicked as a d-pad press).
    /// </summary>
    public bool AxisCrossed(GamepadAxis axis, int direction, float threshold, bool raw = false)
    {
        if (HeldByModal && !raw) return false;
        var now = _frameAxes[(int)axis] * direction;
        var before = _prevAxes[(int)axis] * direction;
        return now >= threshold && before < threshold;
    }

    /// <summary>
    /// "Horizontal" (left/right arrows, A/D, left stick, d-pad) or "Vertical" (up/down, W/S,
    /// left stick up, d-pad), in -1..1.
    /// </summary>
    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                var v = (GetKey(Key.Right) || GetKey(Key.D) || GetGamepadButton(GamepadButton.DPadRight) ? 1f : 0f)
                        - (GetKey(Key.Left) || GetKey(Key.A) || GetGamepadButton(GamepadButton.DPadLeft) ? 1f : 0f);
                return Math.Clamp(v + GetGamepadAxis(GamepadAxis.LeftX), -1f, 1f);
            }
            case "Vertical":
            {
                var v = (GetKey(Key.Up) || GetKey(Key.W) || GetGamepadButton(GamepadButton.DPadUp) ? 1f : 0f)
                        - (GetKey(Key.Down) || GetKey(Key.S) || GetGamepadButton(GamepadButton.DPadDown) ? 1f : 0f);
                // Sticks report up as negative.
                return Math.Clamp(v - GetGamepadAxis(GamepadAxis.LeftY), -1f, 1f);
            }
            default:
                return 0f;
        }
    }

    /// <summary>True when the pointer (mouse, first touch or a script) is held down this frame.</summary>
    public bool PointerDown => _mouse[0];
    public bool PointerPressedThisFrame => _mouse[0] && !_prevMouse[0];
    public bool PointerReleasedThisFrame => !_mouse[0] && _prevMouse[0];

    // ---- written by hosts -------------------------------------------------------------------

    public void SetDeviceKey(Key key, bool down) => _deviceKeys[(int)key] = down;
    public void SetDeviceMouse(Vector2 position, bool left, bool right, bool middle, float wheel = 0f)
    {
        _deviceMousePosition = position;
        _deviceMouse[0] = left;
        _deviceMouse[1] = right;
        _deviceMouse[2] = middle;
        MouseWheel = wheel;
    }

    public void SetDeviceGamepadButton(GamepadButton b, bool down) => _devicePad[(int)b] = down;
    public void SetDeviceGamepadAxis(GamepadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    // ---- written by scripts -----------------------------------------------------------------

    public void SetVirtualKey(Key key, bool down) => _virtualKeys[(int)key] = down;

    /// <summary>Moves a virtual pointer that overrides the mouse until cleared.</summary>
    public void SetVirtualPointer(Vector2 position, bool down)
    {
        _virtualPointer = position;
        _virtualPointerDown = down;
    }

    public void ClearVirtualPointer() => _virtualPointer = null;

    public void ReleaseAllVirtual()
    {
        Array.Clear(_virtualKeys);
        _virtualPointer = null;
    }

    // What the modal layer itself reads, past the hold.
    internal bool PressedThisFrame(Key key) => _keys[(int)key] && !_prevKeys[(int)key];
    internal bool PressedThisFrame(GamepadButton b) => _pad[(int)b] && !_prevPad[(int)b];

    /// <summary>Latches this frame's state; the runtime calls it at the start of each frame.</summary>
    internal void BeginFrameInternal()
    {
        Array.Copy(_keys, _prevKeys, KeyCount);
        for (var i = 0; i < KeyCount; i++) _keys[i] = _deviceKeys[i] || _virtualKeys[i];
        Array.Copy(_mouse, _prevMouse, 3);
        Array.Copy(_pad, _prevPad, ButtonCount);
        Array.Copy(_devicePad, _pad, ButtonCount);
        Array.Copy(_frameAxes, _prevAxes, _axes.Length);
        Array.Copy(_axes, _frameAxes, _axes.Length);

        var touchDown = false;
        var touchPos = Vector2.Zero;
        foreach (var t in _touches)
        {
            if (t.Phase == TouchPhase.Ended) continue;
            touchDown = true;
            touchPos = t.Position;
            break;
        }

        if (_virtualPointer is { } vp)
        {
            MousePosition = vp;
            _mouse[0] = _virtualPointerDown;
            _mouse[1] = _mouse[2] = false;
        }
        else if (touchDown)
        {
            MousePosition = touchPos;
            _mouse[0] = true;
            _mouse[1] = _mouse[2] = false;
        }
        else
        {
            MousePosition = _deviceMousePosition;
            Array.Copy(_deviceMouse, _mouse, 3);
        }
    }
}
