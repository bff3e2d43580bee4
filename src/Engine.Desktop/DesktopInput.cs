using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.Desktop;

/// <summary>
/// Copies Raylib's device state into the engine's input each frame, with the presses the window
/// system delivered since the last frame, so a key or button pressed and released in between still
/// shows as pressed for a frame.
/// </summary>
internal sealed class DesktopInput
{
    private const int Gamepad = 0;

    // Raylib's key codes stay below this (the menu and volume keys are the highest).
    private const int RaylibKeyCount = 512;

    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly Dictionary<int, Vector2> _currentTouches = [];
    private readonly int[] _keyPresses = new int[RaylibKeyCount];
    private readonly PressLatch[] _keys = new PressLatch[InputMapping.Keys.Length];
    private readonly PressLatch[] _buttons = new PressLatch[3];

    /// <summary>
    /// Takes the key presses Raylib queued at the last poll of the window's events (it keeps them
    /// only until the next); call once a frame, before <see cref="Poll"/> and <see cref="Struck"/>.
    /// </summary>
    public void TakeKeyPresses()
    {
        Array.Clear(_keyPresses);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if ((uint)key < RaylibKeyCount) _keyPresses[key]++;
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame, however briefly.</summary>
    public bool Struck(KeyboardKey key) => _keyPresses[(int)key] > 0 || Raylib.IsKeyPressed(key);

    /// <summary>Presses made while no game frame ran (a blocked wait) are not the game's.</summary>
    public void DropPresses()
    {
        while (Raylib.GetKeyPressed() != 0) { }
        PointerEvents.Forget();
    }

    /// <param name="pixelScale">Render pixels per window coordinate (above 1 on HiDPI screens).</param>
    public void Poll(InputState input, Vector2 pixelScale)
    {
        for (var i = 0; i < InputMapping.Keys.Length; i++)
        {
            var (key, primary, secondary) = InputMapping.Keys[i];
            var down = Raylib.IsKeyDown(primary) || (secondary != KeyboardKey.Null && Raylib.IsKeyDown(secondary));
            var presses = _keyPresses[(int)primary] + (secondary != KeyboardKey.Null ? _keyPresses[(int)secondary] : 0);
            input.SetDeviceKey(key, _keys[i].Next(down, presses));
        }

        var mouse = Raylib.GetMousePosition() * pixelScale;
        input.SetDeviceMouse(mouse,
            Button(0, Raylib_cs.MouseButton.Left),
            Button(1, Raylib_cs.MouseButton.Right),
            Button(2, Raylib_cs.MouseButton.Middle),
            Raylib.GetMouseWheelMove());

        PollTouches(input, pixelScale, mouse);
        PollGamepad(input);
    }

    private bool Button(int index, Raylib_cs.MouseButton button) =>
        _buttons[index].Next(Raylib.IsMouseButtonDown(button), PointerEvents.Take(index));

    private void PollTouches(InputState input, Vector2 pixelScale, Vector2 mouse)
    {
        _touches.Clear();
        _currentTouches.Clear();
        var count = Raylib.GetTouchPointCount();
        // Raylib reports a held mouse as touch point 0 on desktops; that is the mouse, not a finger.
        var mirrorsMouse = count == 1 && Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left) &&
                           Vector2.DistanceSquared(Raylib.GetTouchPosition(0) * pixelScale, mouse) < 1f;
        // When skipped, _currentTouches stays empty, so touches left from the last poll end below.
        if (!mirrorsMouse)
        {
            for (var i = 0; i < count; i++)
            {
                var id = Raylib.GetTouchPointId(i);
                var pos = Raylib.GetTouchPosition(i) * pixelScale;
                _currentTouches[id] = pos;
                // The limit is a squared distance, 0.1 pixel: a shift of 0.05 gives 0.0025 and
                // counts as Stationary.
                var phase = !_lastTouches.TryGetValue(id, out var last) ? TouchPhase.Began
                    : Vector2.DistanceSquared(last, pos) > 0.01f ? TouchPhase.Moved : TouchPhase.Stationary;
                _touches.Add(new Touch(id, pos, phase));
            }
        }
        // A lifted finger is missing from the current points, so it is reported as Ended at its
        // last known position. This must run before _lastTouches is overwritten, and the overwrite
        // keeps it from ending twice.
        foreach (var (id, pos) in _lastTouches)
            if (!_currentTouches.ContainsKey(id)) _touches.Add(new Touch(id, pos, TouchPhase.Ended));
        _lastTouches.Clear();
        foreach (var (id, pos) in _currentTouches) _lastTouches[id] = pos;
        input.SetTouches(_touches);
    }

    private static void PollGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Gamepad);
        input.GamepadConnected = connected;
        // Without a pad each button is still written, as up, so one held while unplugging does not
        // stick.
        foreach (var (button, raylib) in InputMapping.GamepadButtons)
            input.SetDeviceGamepadButton(button, connected && Raylib.IsGamepadButtonDown(Gamepad, raylib));
        var axisCount = connected ? Raylib.GetGamepadAxisCount(Gamepad) : 0;
        foreach (var (axis, raylib) in InputMapping.GamepadAxes)
        {
            // A pad without this axis would read 0, which for a trigger means half pulled.
            var value = (int)raylib < axisCount ? InputMapping.AxisValue(axis, Raylib.GetGamepadAxisMovement(Gamepad, raylib)) : 0f;
            input.SetDeviceGamepadAxis(axis, value);
        }
    }
}
