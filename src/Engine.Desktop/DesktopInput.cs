/*
 * Pushes the state of keys, mouse, touches and gamepad into the engine's input, once per Poll,
 * which the host calls before it runs the runtime's frame. Positions are scaled from window
 * coordinates to render pixels on the way. Touch phases are worked out here, by comparing the
 * touch ids and positions of this poll with those kept from the one before, so the same instance
 * has to serve successive frames.
 */
using System.Numerics;
using Raylib_cs;
using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.Desktop;

/// <summary>Copies Raylib's device state into the engine's input each frame.</summary>
internal sealed class DesktopInput
{
    private const int Gamepad = 0;

    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly Dictionary<int, Vector2> _currentTouches = [];

    /// <param name="pixelScale">Render pixels per window coordinate (above 1 on HiDPI screens).</param>
    public void Poll(InputState input, Vector2 pixelScale)
    {
        foreach (var (key, primary, secondary) in InputMapping.Keys)
        {
            // A Null secondary means the key has one binding; otherwise either binding holds it
            // down.
            var down = Raylib.IsKeyDown(primary) || (secondary != KeyboardKey.Null && Raylib.IsKeyDown(secondary));
            input.SetDeviceKey(key, down);
        }

        // With a 1280-wide window rendered at 2560 the scale is 2, so x = 100 becomes 200.
        var mouse = Raylib.GetMousePosition() * pixelScale;
        input.SetDeviceMouse(mouse,
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left),
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right),
            Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle),
            Raylib.GetMouseWheelMove());

        PollTouches(input, pixelScale, mouse);
        PollGamepad(input);
    }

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
