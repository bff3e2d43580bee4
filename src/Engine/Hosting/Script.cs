using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Engine.Hosting;

public enum ScriptStepKind { Wait, WaitFrames, Press, Hold, KeyDown, KeyUp, Click, WaitFor, Screenshot, Log, Quit, Added }

public sealed record ScriptStep(int Line, ScriptStepKind Kind, string Argument = "", Key Key = Key.None, float Seconds = 0, int Frames = 0,
    string Verb = "");

public sealed class ScriptException(string message) : Exception(message);

/// <summary>
/// Steps a program adds to the script language: checked as the script is read, run in their
/// turn like the built-in ones (each at once, within one frame).
/// </summary>
public interface IScriptSteps
{
    /// <summary>The verbs it adds, in lower case.</summary>
    IReadOnlyCollection<string> Verbs { get; }

    /// <summary>Why <paramref name="arguments"/> do not fit <paramref name="verb"/>, or null when they do.</summary>
    string? Check(string verb, string arguments);

    /// <summary>Runs the step; why it failed, or null.</summary>
    string? Run(string verb, string arguments);
}

/// <summary>
/// A small text file of timed steps, one a line, run in order:
/// <c>wait 1.5</c> (seconds), <c>wait 10 frames</c>, <c>press Space</c>, <c>hold Right 2</c>,
/// <c>keydown Up</c> / <c>keyup Up</c>, <c>click ButtonName</c>, <c>waitfor ButtonName 60</c>,
/// <c>screenshot file.png</c>, <c>log text</c>, <c>quit</c>, and the verbs an
/// <see cref="IScriptSteps"/> adds. <c>#</c> starts a comment.
/// </summary>
public sealed class Script
{
    private Script(string source, IReadOnlyList<ScriptStep> steps, IScriptSteps? added)
    {
        Source = source;
        Steps = steps;
        Added = added;
    }

    public string Source { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Runs the steps of the verbs the program added.</summary>
    public IScriptSteps? Added { get; }

    /// <summary>How long <c>waitfor</c> waits when the line gives no time.</summary>
    public const float DefaultWaitForSeconds = 10f;

    /// <summary>A script of a few thousand steps is a few hundred KiB; anything larger is not one.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public static Script Load(string path, IScriptSteps? added = null)
    {
        if (string.IsNullOrEmpty(path)) throw new ScriptException("Cannot read script '': no file named");
        FileReadResult file;
        try
        {
            file = RegularFile.Read(path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptException($"Cannot read script '{path}': {ex.Message}");
        }
        // Only a regular file: a pipe would wait for a writer and a device such as /dev/zero never ends.
        var text = file.Status switch
        {
            FileReadStatus.Read => Decode(file.Bytes),
            FileReadStatus.Missing => throw new ScriptException($"Cannot read script '{path}': no such file"),
            FileReadStatus.NotRegular => throw new ScriptException($"Cannot read script '{path}': not a regular file ({file.Problem})"),
            _ => throw new ScriptException($"Cannot read script '{path}': {file.Problem}"),
        };
        return Parse(text, path, added);
    }

    /// <summary>UTF-8, with or without a byte-order mark, as File.ReadAllText read it.</summary>
    private static string Decode(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble)) span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    public static Script Parse(string text, string source = "script", IScriptSteps? added = null)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var n = i + 1;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            var rest = line[parts[0].Length..].Trim();
            ScriptException Bad(string why) => new($"{source}:{n}: {why}");

            switch (verb)
            {
                case "wait" when parts.Length == 3 && parts[2].ToLowerInvariant() is "frames" or "frame":
                    steps.Add(new ScriptStep(n, ScriptStepKind.WaitFrames, Frames: ParseInt(parts[1], Bad)));
                    break;
                case "wait" when parts.Length == 2:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Wait, Seconds: ParseSeconds(parts[1], Bad)));
                    break;
                case "wait":
                    throw Bad("expected 'wait SECONDS' or 'wait N frames'");
                case "press" when parts.Length == 2:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Press, Key: ParseKey(parts[1], Bad)));
                    break;
                case "hold" when parts.Length == 3:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Hold, Key: ParseKey(parts[1], Bad), Seconds: ParseSeconds(parts[2], Bad)));
                    break;
                case "keydown" when parts.Length == 2:
                    steps.Add(new ScriptStep(n, ScriptStepKind.KeyDown, Key: ParseKey(parts[1], Bad)));
                    break;
                case "keyup" when parts.Length == 2:
                    steps.Add(new ScriptStep(n, ScriptStepKind.KeyUp, Key: ParseKey(parts[1], Bad)));
                    break;
                case "click" when parts.Length == 2:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Click, parts[1]));
                    break;
                case "waitfor" when parts.Length is 2 or 3:
                    steps.Add(new ScriptStep(n, ScriptStepKind.WaitFor, parts[1],
                        Seconds: parts.Length == 3 ? ParseSeconds(parts[2], Bad) : DefaultWaitForSeconds));
                    break;
                case "screenshot" when rest.Length > 0:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Screenshot, rest));
                    break;
                case "log" when rest.Length > 0:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Log, rest));
                    break;
                case "quit" when parts.Length == 1:
                    steps.Add(new ScriptStep(n, ScriptStepKind.Quit));
                    break;
                case "press" or "hold" or "keydown" or "keyup" or "click" or "waitfor" or "screenshot" or "log" or "quit":
                    throw Bad($"wrong arguments for '{verb}'");
                default:
                    if (added is not null && added.Verbs.Contains(verb))
                    {
                        if (added.Check(verb, rest) is { } why) throw Bad(why);
                        steps.Add(new ScriptStep(n, ScriptStepKind.Added, rest, Verb: verb));
                        break;
                    }
                    var extra = added is null ? "" : ", " + string.Join(", ", added.Verbs);
                    throw Bad($"unknown step '{parts[0]}' (expected wait, press, hold, keydown, keyup, click, waitfor, screenshot, log, quit{extra})");
            }
        }
        return new Script(source, steps, added);
    }

    public static bool TryParseKey(string name, out Key key)
    {
        var alias = name.ToLowerInvariant() switch
        {
            "return" => "Enter",
            "esc" => "Escape",
            "arrowleft" => "Left",
            "arrowright" => "Right",
            "arrowup" => "Up",
            "arrowdown" => "Down",
            "shift" => "LeftShift",
            "ctrl" or "control" => "LeftControl",
            { Length: 1 } s when char.IsDigit(s[0]) => "Alpha" + s,
            _ => name,
        };
        return Enum.TryParse(alias, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static Key ParseKey(string s, Func<string, ScriptException> bad) =>
        TryParseKey(s, out var key) ? key : throw bad($"unknown key '{s}'");

    private static float ParseSeconds(string s, Func<string, ScriptException> bad)
    {
        if (s.EndsWith('s')) s = s[..^1];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
            ? v
            : throw bad($"'{s}' is not a number of seconds");
    }

    private static int ParseInt(string s, Func<string, ScriptException> bad) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw bad($"'{s}' is not a whole number");
}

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
