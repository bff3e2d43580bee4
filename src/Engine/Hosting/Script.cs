/*
 * Turns script text into a checked list of steps before anything is played. Load reads the file
 * under a size cap, decodes it and passes the text to Parse, which takes it line by line and
 * either adds one step, skips a blank, or throws a ScriptException. One bad line therefore rejects
 * the whole script, and ScriptRunner meets only steps whose arguments have been parsed. The object
 * behind the added verbs checks their arguments here and runs them during play, so the script
 * carries it along.
 */
using System.Globalization;
using TransitDrive.Engine.Input;
using TransitDrive.Engine.Storage;

namespace TransitDrive.Engine.Hosting;

/// <summary>
/// A small text file of timed steps, one a line, run in order:
/// <c>wait 1.5</c> (seconds), <c>wait 10 frames</c>, <c>press Space</c>, <c>hold Right 2</c>,
/// <c>keydown Up</c> / <c>keyup Up</c>, <c>click ButtonName</c>, <c>waitfor ButtonName 60</c>,
/// <c>screenshot file.png</c>, <c>log text</c>, <c>quit</c>, and the verbs an
/// <see cref="IScriptSteps"/> adds. <c>#</c> starts a comment.
/// </summary>
public sealed class Script
{
    /// <summary>
    /// Private, so instances come from Parse and hold steps that passed its checks.
    /// </summary>
    private Script(string source, IReadOnlyList<ScriptStep> steps, IScriptSteps? added)
    {
        Source = source;
        Steps = steps;
        Added = added;
    }

    /// <summary>
    /// The path or label that Parse was given; ScriptRunner puts it, with the step's line number,
    /// in front of each failure.
    /// </summary>
    public string Source { get; }
    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Runs the steps of the verbs the program added.</summary>
    public IScriptSteps? Added { get; }

    /// <summary>How long <c>waitfor</c> waits when the line gives no time.</summary>
    public const float DefaultWaitForSeconds = 10f;

    /// <summary>A script of a few thousand steps is a few hundred KiB; anything larger is not one.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// The listed file errors and refused reads become ScriptException with the path in the
    /// message; other exceptions pass through.
    /// </summary>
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
        // GetString would keep the mark as an invisible character that Trim does not remove, and
        // the first verb would then be unknown.
        if (span.StartsWith(System.Text.Encoding.UTF8.Preamble)) span = span[System.Text.Encoding.UTF8.Preamble.Length..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Stops at the first bad line. Text with no steps gives an empty script, which the runner
    /// counts as finished at once.
    /// </summary>
    public static Script Parse(string text, string source = "script", IScriptSteps? added = null)
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // Cut before the line is split, so a # ends the line even inside an argument: 'log lap
            // #2' logs 'lap', and 'log #2' fails for want of text.
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // Blank and comment lines are counted too, so the number matches the line in the file.
            var n = i + 1;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            // Keeps inner spaces and letter case, so 'screenshot my shot.png' writes to 'my
            // shot.png'; the verb alone is lower-cased.
            var rest = line[parts[0].Length..].Trim();
            // Builds the exception without throwing it; callers throw, which lets the parse
            // helpers use it inside an expression.
            ScriptException Bad(string why) => new($"{source}:{n}: {why}");

            // Order matters: the guarded cases take well-formed lines, the unguarded ones below
            // catch the same verbs with wrong arguments, and only then are added verbs tried. An
            // added verb cannot replace a built-in one.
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
                    // The name is a single word; one containing a space gives three parts and is
                    // refused.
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
                    // The verb is already lower-case when it is looked up here.
                    if (added is not null && added.Verbs.Contains(verb))
                    {
                        // Check returns null to accept the arguments, or the reason that ends up
                        // in the error.
                        if (added.Check(verb, rest) is { } why) throw Bad(why);
                        steps.Add(new ScriptStep(n, ScriptStepKind.Added, rest, Verb: verb));
                        break;
                    }
                    var extra = added is null ? "" : ", " + string.Join(", ", added.Verbs);
                    throw Bad($"unknown step '{parts[0]}'"
                        + $" (expected wait, press, hold, keydown, keyup, click, waitfor, screenshot, log, quit{extra})");
            }
        }
        return new Script(source, steps, added);
    }

    public static bool TryParseKey(string name, out Key key)
    {
        // A single digit means the key on the number row, so '1' becomes 'Alpha1'; left alone,
        // Enum.TryParse would read it as a numeric enum value.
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
        // Enum.TryParse accepts numbers that match no member, hence IsDefined; None is refused
        // because it is no key to press.
        return Enum.TryParse(alias, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static Key ParseKey(string s, Func<string, ScriptException> bad) =>
        TryParseKey(s, out var key) ? key : throw bad($"unknown key '{s}'");

    private static float ParseSeconds(string s, Func<string, ScriptException> bad)
    {
        // Drops one trailing 's', so '2s' and '2' are equal. The invariant culture reads '1.5'
        // alike on every machine. Zero is allowed; negatives, NaN and infinity are refused, as a
        // wait until infinity would never end.
        if (s.EndsWith('s')) s = s[..^1];
        return float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
            ? v
            : throw bad($"'{s}' is not a number of seconds");
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so '-1', '+1' and '1.5' fail, as does a number too
    /// large for an int. Zero is valid: 'wait 0 frames' passes straight to the next step.
    /// </summary>
    private static int ParseInt(string s, Func<string, ScriptException> bad) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw bad($"'{s}' is not a whole number");
}
