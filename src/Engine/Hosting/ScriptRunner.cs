using System.Numerics;
using TransitDrive.Engine.Input;

namespace TransitDrive.Engine.Hosting;

/// <summary>
/// Plays a script into a host, a frame at a time. Its waits, holds and time-outs count the runtime's
/// real time (<see cref="Core.GameTime.RealtimeSinceStartup"/>), the one the real-time waits count,
/// so after a stall the two still agree; headless that is the fixed frames' time, so a script times
/// the same on any machine. Keys and clicks go through the runtime's virtual input, so they take the
/// same path as the player's.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>How long a click waits for its object to appear before it counts as failed.</summary>
    public const float ClickTimeout = 10f;

    private readonly Script _script;
    private readonly IHost _host;
    private readonly List<(Key Key, double Until)> _held = [];
    private readonly List<Key> _pressedLastFrame = [];
    private int _index;
    private double _waitUntil = double.NaN;
    private int _waitFrames = -1;
    private int _clickPhase;
    private double _clickDeadline;
    private Vector2 _clickPoint;
    private UI.Button? _clickButton;
    private int _releaseFrame;

    public ScriptRunner(Script script, IHost host)
    {
        _script = script;
        _host = host;
    }

    public bool Finished => _index >= _script.Steps.Count && _held.Count == 0 && _clickPhase == 0;

    /// <summary>Steps that failed (a click on an object that never appeared, a screenshot that could not be written).</summary>
    public List<string> Failures { get; } = [];

    /// <summary>Sets up this frame's virtual input; call before the host's frame.</summary>
    public void BeforeFrame()
    {
        var rt = _host.Runtime;
        var input = rt.Input;
        var now = rt.Time.RealtimeSinceStartup;

        foreach (var k in _pressedLastFrame) input.SetVirtualKey(k, false);
        _pressedLastFrame.Clear();
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (now < _held[i].Until) continue;
            input.SetVirtualKey(_held[i].Key, false);
            _held.RemoveAt(i);
        }

        if (_clickPhase > 0)
        {
            RunClick();
            return;
        }

        while (_index < _script.Steps.Count)
        {
            var step = _script.Steps[_index];
            switch (step.Kind)
            {
                case ScriptStepKind.Wait:
                    if (double.IsNaN(_waitUntil)) _waitUntil = now + step.Seconds;
                    if (now + 1e-6 < _waitUntil) return;
                    _waitUntil = double.NaN;
                    break;
                case ScriptStepKind.WaitFrames:
                    if (_waitFrames < 0) _waitFrames = step.Frames;
                    if (_waitFrames-- > 0) return;
                    _waitFrames = -1;
                    break;
                case ScriptStepKind.Press:
                    input.SetVirtualKey(step.Key, true);
                    _pressedLastFrame.Add(step.Key);
                    _index++;
                    // One key event a frame, so a press is seen as down then up.
                    return;
                case ScriptStepKind.Hold:
                    input.SetVirtualKey(step.Key, true);
                    _held.Add((step.Key, now + step.Seconds));
                    break;
                case ScriptStepKind.KeyDown:
                    input.SetVirtualKey(step.Key, true);
                    break;
                case ScriptStepKind.KeyUp:
                    input.SetVirtualKey(step.Key, false);
                    break;
                case ScriptStepKind.Click:
                    _clickPhase = 1;
                    _clickDeadline = now + ClickTimeout;
                    RunClick();
                    return;
                case ScriptStepKind.WaitFor:
                    if (double.IsNaN(_waitUntil)) _waitUntil = now + step.Seconds;
                    if (CheckTarget(step.Argument, out _, out _) is { } notYet)
                    {
                        if (now <= _waitUntil) return;
                        Fail(step, $"'{step.Argument}' was not there to click within {step.Seconds:0.##} s ({notYet})");
                    }
                    _waitUntil = double.NaN;
                    break;
                case ScriptStepKind.Added:
                    if (_script.Added?.Run(step.Verb, step.Argument) is { } failed) Fail(step, failed);
                    break;
                case ScriptStepKind.Screenshot:
                    // Taken after the frame is drawn; see AfterFrame.
                    return;
                case ScriptStepKind.Log:
                    rt.Log.Info("Script: " + step.Argument);
                    break;
                case ScriptStepKind.Quit:
                    rt.Application.Quit();
                    _index = _script.Steps.Count;
                    return;
            }
            _index++;
        }
    }

    /// <summary>Takes a pending screenshot of the frame just drawn; call after the host's frame.</summary>
    public void AfterFrame()
    {
        while (_index < _script.Steps.Count && _script.Steps[_index].Kind == ScriptStepKind.Screenshot)
        {
            var step = _script.Steps[_index];
            if (!_host.Screenshot(step.Argument) && _host is not HeadlessHost)
                Fail(step, $"could not write screenshot '{step.Argument}'");
            _index++;
        }
    }

    private void RunClick()
    {
        var rt = _host.Runtime;
        var step = _script.Steps[_index];
        var input = rt.Input;
        switch (_clickPhase)
        {
            case 1:
                // Wait for the object to be on screen, interactable and on top, then move the pointer over it.
                var why = CheckTarget(step.Argument, out var button, out var point);
                if (why is not null)
                {
                    if (rt.Time.RealtimeSinceStartup > _clickDeadline)
                    {
                        Fail(step, why);
                        EndClick();
                    }
                    return;
                }
                _clickButton = button;
                _clickPoint = point;
                input.SetVirtualPointer(_clickPoint, false);
                _clickPhase = 2;
                return;
            case 2:
                // Something may have come up over it while the pointer moved: press only what is still on top.
                if (_clickButton is not { IsActiveAndEnabled: true, Interactable: true } || rt.UI.ButtonAt(_clickPoint) != _clickButton)
                {
                    _clickPhase = 1;
                    RunClick();
                    return;
                }
                input.SetVirtualPointer(_clickPoint, true);
                _clickPhase = 3;
                return;
            case 3:
                input.SetVirtualPointer(_clickPoint, false);
                _releaseFrame = rt.Time.FrameCount + 1;
                _clickPhase = 4;
                return;
            default:
                input.ClearVirtualPointer();
                var ui = rt.UI;
                var landed = ui.LastClickFrame == _releaseFrame ? ui.LastClicked : null;
                if (landed is not null && landed == _clickButton)
                    rt.Log.Info($"Script: clicked '{step.Argument}'");
                else if (landed is not null)
                    Fail(step, $"'{step.Argument}' did not take the click; it went to '{PathOf(landed.GameObject)}'");
                else
                    Fail(step, $"'{step.Argument}' did not take the click; on top under the pointer: {TopAt(_clickPoint)}");
                EndClick();
                return;
        }
    }

    private void EndClick()
    {
        _clickPhase = 0;
        _clickButton = null;
        _index++;
    }

    /// <summary>Why the named object cannot be clicked now, or null when it can.</summary>
    private string? CheckTarget(string name, out UI.Button? button, out Vector2 point)
    {
        var ui = _host.Runtime.UI;
        button = null;
        point = default;
        var target = ui.FindUiObject(name);
        var rect = target?.GetComponent<UI.RectTransform>()?.ScreenRect;
        if (target is null || rect is null || rect.Value.Width <= 0)
            return $"no clickable UI object named '{name}' appeared within {ClickTimeout:0} s";
        point = rect.Value.Center;
        button = target.GetComponent<UI.Button>() ?? target.GetComponentInParent<UI.Button>();
        if (button is not { IsActiveAndEnabled: true, Interactable: true })
            return $"'{name}' is not interactable; on top under the pointer: {TopAt(point)}";
        // The UI's own hit test decides, so whatever it puts on top (an ad, another screen) counts.
        if (ui.ButtonAt(point) != button)
            return $"'{name}' is not on top; on top under the pointer: {TopAt(point)}";
        return null;
    }

    private string TopAt(Vector2 point) =>
        _host.Runtime.UI.HitTest(point) is { } hit ? $"'{PathOf(hit.GameObject)}'" : "nothing";

    private static string PathOf(Core.GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    private void Fail(ScriptStep step, string why)
    {
        var message = $"{_script.Source}:{step.Line}: {why}";
        Failures.Add(message);
        _host.Runtime.Log.Error("Script: " + message);
    }
}
