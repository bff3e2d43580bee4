/*
 * Turns the argument list into one immutable record that the program reads to choose its host,
 * first scene, autopilot and publisher. Parse walks the arguments from left to right, and small
 * converters below it check each value's form and range as it is read. Only after the whole list
 * is read does it check which options go together, so their order on the command line does not
 * matter to those checks. Any refusal is a CommandLineException, which Program.Run prints to
 * standard error before exiting with 2.
 */
using System.Globalization;

namespace TransitDrive;

/// <summary>The program's options, parsed from its arguments.</summary>
public sealed record CommandLine
{
    public bool Headless { get; init; }
    /// <summary>
    /// Parse sets Headless along with this, so code that sees it true can count on there being no
    /// window.
    /// </summary>
    public bool Realtime { get; init; }
    /// <summary>
    /// Null sets no limit on frames; a given value is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>
    /// Null makes Program.Run open its default log path instead. A path given here that cannot be
    /// written ends the run with exit code 2.
    /// </summary>
    public string? LogPath { get; init; }
    /// <summary>
    /// When null, the program picks LevelScene if a level was given and its default scene
    /// otherwise. Parse does not check that the name exists: that has to wait until the scenes are
    /// registered.
    /// </summary>
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public bool Help { get; init; }

    /// <summary>Level number 1 to 15: go straight to the gameplay scene with that level.</summary>
    public int? Level { get; init; }

    /// <summary>Drive the level by itself and exit with its outcome; without a level, play the whole game from the menu.</summary>
    public bool Autopilot { get; init; }

    /// <summary>
    /// With <see cref="Autopilot"/>: drive as a careful person would (<c>--autopilot careful</c>),
    /// or as one who sees only the screen (<c>--autopilot guided</c>).
    /// </summary>
    public bool CarefulAutopilot { get; init; }

    /// <summary>With <see cref="Autopilot"/>: drive carefully by what the screen shows alone (<c>--autopilot guided</c>).</summary>
    public bool GuidedAutopilot { get; init; }

    /// <summary>With <c>--scene FreeDrive --autopilot</c>: the stops to drive to before exiting.</summary>
    public int? Stops { get; init; }

    /// <summary>Most stops <c>--stops</c> accepts.</summary>
    public const int MaxStops = 1000;

    /// <summary>The free drive's scene, the one <c>--stops</c> and its autopilot go with.</summary>
    public const string FreeDriveScene = Game.Scenes.FreeDriveScene.Name;

    /// <summary>A free drive driven by the autopilot from stop to stop.</summary>
    public bool FreeDriveAutopilot => Autopilot && Scene == FreeDriveScene;

    /// <summary>"embedded" (default), "off", or the base address of a publisher server.</summary>
    public string Publisher { get; init; } = "embedded";

    /// <summary>
    /// Null falls back to the identifier in the settings file; a value given here takes precedence
    /// over it.
    /// </summary>
    public string? AppId { get; init; }

    /// <summary>With <see cref="Level"/>: write the attempt as a replay to this file once it ends.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this replay file back (headless: at once, printing its result line).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The replay read from <see cref="ReplayPath"/>, for the window's viewer.</summary>
    public Game.Replays.Recording? Replay { get; init; }

    /// <summary>The window's size in pixels at start, as width and height.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>
    /// Printed as it stands by --help. The ranges in it (levels 1 to 15, stops 1 to 1000) are
    /// written out by hand, so they must be edited together with LevelCount and MaxStops.
    /// </summary>
    public const string Usage = """
        Transit Drive — drive a bus or a truck through fifteen levels.

        Usage: TransitDrive [options]

          --headless         run without a window, stepping fixed frames as fast as possible
          --realtime         headless, but paced at wall-clock speed (for runs against real servers)
          --frames N         stop after N frames
          --seconds N        stop after N seconds of game time
          --script FILE      play a script of timed steps (wait, press, hold, click, waitfor,
                             screenshot, autopilot on|off, quit)
          --screenshot FILE  write a PNG of the last frame before exiting (window only)
          --log FILE         also write the log to FILE
          --scene NAME       start in scene NAME
          --seed N           seed the random numbers, for repeatable runs
          --level N          go straight to level N (1 to 15) after the first scene
          --autopilot [careful|guided]
                             drive the level by itself (with --level); prints one line
                             "result level=N outcome=complete|failed limit=S remaining=S
                             coins=C unlocked=U" and exits 0 when complete, 1 when failed;
                             "careful" drives as a careful person would (slower reactions,
                             gentle steering, at most 80 % of top speed, full stops);
                             "guided" drives the same way by what the screen shows alone
                             (the arrow, the map's route, the markers, the messages);
                             without --level, plays the game from the splash through the
                             menus to level 15, one line a level, exits 0 after the last
                             (1 as soon as a level fails); with --scene FreeDrive and
                             --stops N, drives from stop to stop with the traffic on
          --stops N          with --scene FreeDrive --autopilot: drive to N stops (1 to 1000),
                             one line "stop K boarded=B dropped=D" each, exit 0 after the Nth,
                             1 with a line naming the stop not reached within 120 s of game time
          --record FILE      with --level: write the attempt to FILE as a replay once it ends
                             (also with --autopilot); a player's attempt prints its result line too
          --replay FILE      play a replay back: headless, prints the result line the attempt
                             printed (exit 0 complete, 1 failed); in a window, the replay viewer;
                             a file that is not a replay, or of another version, exits 2
          --publisher WHERE  embedded (default: a local publisher server in the game), off (play
                             offline with the shipped ads and analytics documents), or the base
                             address of a publisher server (https, or http on this machine)
          --app-id ID        the application identifier to ask the publisher for
          --window WxH       open the window at W by H pixels (default: the size chosen in the settings, else 1280x720)
          --help             show this text
        """;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CommandLineException"/> with a message for the user.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this record with a changed copy, so the last value of a repeated
        // option wins: "--seed 1 --seed 2" leaves 2.
        var o = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the argument after the current option and moves the loop's index onto it, so
            // the loop does not read it again as an option. Call it once per option, since a
            // second call would consume another argument. A following "--" word counts as a
            // missing value: "--log --headless" fails instead of logging to a file named
            // "--headless". A single dash is let through, which "--seed -5" needs.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {arg} needs a value.");
                return args[++i];
            }

            switch (arg)
            {
                case "--headless": o = o with { Headless = true }; break;
                // Pacing is a mode of the headless host, so this option switches the window off by
                // itself.
                case "--realtime": o = o with { Headless = true, Realtime = true }; break;
                case "--frames": o = o with { Frames = PositiveInt(arg, Value()) }; break;
                case "--seconds": o = o with { Seconds = PositiveNumber(arg, Value()) }; break;
                case "--script": o = o with { ScriptPath = Value() }; break;
                case "--screenshot": o = o with { ScreenshotPath = Value() }; break;
                case "--log": o = o with { LogPath = Value() }; break;
                case "--scene": o = o with { Scene = Value() }; break;
                case "--seed": o = o with { Seed = AnyInt(arg, Value()) }; break;
                case "--level": o = o with { Level = LevelNumber(arg, Value()) }; break;
                case "--autopilot":
                    // The style word is optional, so Value() cannot be used here: it would throw
                    // when nothing follows or another option does.
                    o = o with { Autopilot = true };
                    // An optional style word follows; anything else is the next option or a stray argument.
                    if (i + 1 < args.Count && args[i + 1] == "careful")
                    {
                        o = o with { CarefulAutopilot = true };
                        // Steps over the style word; otherwise the next turn of the loop would
                        // refuse it as an unexpected argument.
                        i++;
                    }
                    else if (i + 1 < args.Count && args[i + 1] == "guided")
                    {
                        // Guided counts as careful too, so a test of CarefulAutopilot alone
                        // catches both styles, while code that tells them apart must test
                        // GuidedAutopilot first.
                        o = o with { CarefulAutopilot = true, GuidedAutopilot = true };
                        i++;
                    }
                    break;
                case "--record": o = o with { RecordPath = Value() }; break;
                case "--replay": o = o with { ReplayPath = Value() }; break;
                case "--stops": o = o with { Stops = StopCount(arg, Value()) }; break;
                case "--publisher": o = o with { Publisher = PublisherValue(Value()) }; break;
                case "--app-id": o = o with { AppId = AppIdValue(Value()) }; break;
                case "--window": o = o with { Window = WindowSize(arg, Value()) }; break;
                // Parsing goes on after this, so a wrong option beside --help is still reported
                // and the usage is not shown.
                case "--help" or "-h" or "-?": o = o with { Help = true }; break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"Unknown option '{arg}'. Run with --help for the list."
                        : $"Unexpected argument '{arg}'. Run with --help for the list.");
            }
        }
        // A level rules out the free drive, so "--scene FreeDrive --autopilot --level 2 --stops 3"
        // is refused here, before the check on level and scene is reached.
        if (o.Stops is not null && !(o.FreeDriveAutopilot && o.Level is null))
            throw new CommandLineException(
                $"Option --stops counts the stops of a free drive by autopilot; it goes with --scene {FreeDriveScene} --autopilot.");
        // The free drive has to be settled before the general autopilot check below, which accepts
        // no scene but the main menu and would refuse it.
        if (o.FreeDriveAutopilot && o.Level is null)
        {
            if (o.Stops is null)
                throw new CommandLineException("Option --autopilot in the free drive needs --stops N, the stops to drive to.");
            // Catches guided as well, because that style sets this flag too.
            if (o.CarefulAutopilot)
                throw new CommandLineException("Option --autopilot careful|guided plays levels; the free drive's autopilot has one way of driving.");
            return o;
        }
        // Without a level the autopilot plays the whole game through the menus, so a start in any
        // other scene is refused. Naming the main menu, or no scene, is accepted.
        if (o.Autopilot && o.Level is null && o.Scene is not null && o.Scene != Game.Scenes.MainMenuScene.Name)
            throw new CommandLineException(
                $"Option --autopilot plays from the main menu, or one level with --level N; it cannot be combined with --scene {o.Scene}.");
        // Naming the gameplay scene beside --level is redundant but harmless; any other scene
        // would contradict the level.
        if (o.Level is not null && o.Scene is not null && o.Scene != LevelScene)
            throw new CommandLineException($"Option --level goes to the scene '{LevelScene}'; it cannot be combined with --scene {o.Scene}.");
        if (o.RecordPath is not null && o.Level is null)
            throw new CommandLineException("Option --record writes the attempt at a level; give the level with --level N.");
        // A replay brings its own attempt and its own scene, so each option that would choose a
        // level, scene or driver is refused. Others, such as --headless or --window, may still go
        // with it.
        if (o.ReplayPath is not null
            && (o.Level is not null || o.Autopilot || o.RecordPath is not null || o.Scene is not null || o.ScriptPath is not null))
            throw new CommandLineException(
                "Option --replay plays a recorded attempt; it cannot be combined with --level, --autopilot, --record, --scene or --script.");
        return o;
    }

    /// <summary>The scene <c>--level</c> goes to.</summary>
    public const string LevelScene = Game.Scenes.GamePlayScene.Name;

    /// <summary>
    /// Upper bound for --level, tied to the game's own constant so that the parser and the game
    /// agree on it.
    /// </summary>
    public const int LevelCount = Game.LevelPlay.Constants.TOTAL_LEVELS;

    /// <summary>
    /// NumberStyles.None takes digits alone, so "+3", "-3" and " 3" are refused, and a number too
    /// large for an int fails with the same message. The result counts from 1; Program subtracts 1
    /// when it sets the current level, so "--level 1" becomes index 0.
    /// </summary>
    private static int LevelNumber(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1 && v <= LevelCount
            ? v
            : throw new CommandLineException($"Option {option} expects a level number from 1 to {LevelCount}, got '{text}'.");

    /// <summary>
    /// Digits only, as for levels: 1 and 1000 are accepted, 0 and 1001 are not.
    /// </summary>
    private static int StopCount(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1 && v <= MaxStops
            ? v
            : throw new CommandLineException($"Option {option} expects a number of stops from 1 to {MaxStops}, got '{text}'.");

    /// <summary>
    /// The two words are matched exactly, in lower case, because ConnectPublisher later switches on
    /// the same strings and takes anything else as an address.
    /// </summary>
    private static string PublisherValue(string text)
    {
        if (text is "embedded" or "off") return text;
        try
        {
            // Keeps what Validate returns, not the raw text, as the address to use. Its
            // ArgumentException is turned into the user's message below, since Program.Run does
            // not catch that type.
            return Sdk.Ads.ZarnDomains.Validate(Sdk.Ads.DomainName.BRISKEL_DOT_COM, text);
        }
        catch (ArgumentException)
        {
            throw new CommandLineException(
                $"Option --publisher expects embedded, off, or an absolute https address (http only on this machine), got '{text}'.");
        }
    }

    /// <summary>
    /// Applies the settings file's own rule, so both sources of the identifier are held to the same
    /// form: 1 to 150 characters, the first a letter, digit or underscore. "my.app-2" passes;
    /// ".app" does not.
    /// </summary>
    private static string AppIdValue(string text) => GameSettings.IsValidAppIdentifier(text)
        ? text
        : throw new CommandLineException($"Option --app-id expects letters, digits, '.', '_' or '-', got '{text}'.");

    /// <summary>
    /// Returns width and height in that order, each within its range: 320 to 16384 wide and 240 to
    /// 16384 high. "1280x720" gives (1280, 720), while "300x720" is refused for its width.
    /// </summary>
    private static (int, int) WindowSize(string option, string text)
    {
        // Exactly two parts are needed: "1280" gives one and "1x2x3" three. "1280x" does give two,
        // but the empty second one fails to parse.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 320 and <= 16384 && h is >= 240 and <= 16384)
            return (w, h);
        throw new CommandLineException($"Option {option} expects a size such as 1280x720 (at least 320x240), got '{text}'.");
    }

    /// <summary>
    /// Zero is refused along with signs and spaces; 2147483648 overflows an int and gets the same
    /// message.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v
            : throw new CommandLineException($"Option {option} expects a whole number above 0, got '{text}'.");

    /// <summary>
    /// Allows a leading sign, unlike the other whole-number options, because a seed may be negative
    /// or zero.
    /// </summary>
    private static int AnyInt(string option, string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new CommandLineException($"Option {option} expects a whole number, got '{text}'.");

    /// <summary>
    /// Accepts fractions and exponents, so "0.5" and "1e3" (1000) both work. The invariant culture
    /// keeps the decimal point a dot whatever the machine's language, and "1,5" is refused.
    /// "Infinity" parses and is above 0, so it takes the finiteness test to reject it; NaN already
    /// fails the comparison with 0.
    /// </summary>
    private static double PositiveNumber(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v
            : throw new CommandLineException($"Option {option} expects a number of seconds above 0, got '{text}'.");
}
