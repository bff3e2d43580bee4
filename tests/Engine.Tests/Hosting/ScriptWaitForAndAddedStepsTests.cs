/*
 * Checks the 'waitfor' step and the verbs that a game adds to scripts through IScriptSteps. World
 * builds a screen with a hidden button, a behaviour that shows it in a chosen frame, and
 * MarkSteps, whose 'mark' verb records the frame it ran in. The marks therefore show how long
 * 'waitfor' held the script, and that a failed step does not stop the ones after it. The remaining
 * tests cover errors raised while the script is parsed, before any frame runs.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Hosting;

public class ScriptWaitForAndAddedStepsTests
{
    /// <summary>A verb "mark NAME" that notes the frame it ran in; "mark fail" fails.</summary>
    private sealed class MarkSteps(GameRuntime rt) : IScriptSteps
    {
        public readonly List<(string Name, int Frame)> Marks = [];
        public IReadOnlyCollection<string> Verbs { get; } = ["mark"];
        /// <summary>
        /// Called while the script is parsed: a text refuses the step and becomes the error
        /// message, null accepts it.
        /// </summary>
        public string? Check(string verb, string arguments) => arguments.Length == 0 ? "expected 'mark NAME'" : null;

        public string? Run(string verb, string arguments)
        {
            // Noted before the result is decided, so a failing mark still appears in the list, as
            // in "fail@0".
            Marks.Add((arguments, rt.Time.FrameCount));
            return arguments == "fail" ? "marking failed" : null;
        }
    }

    /// <summary>Shows a button after a given number of frames.</summary>
    private sealed class ShowLater : Behaviour
    {
        public GameObject Target = null!;
        public int AtFrame;
        protected internal override void Update()
        {
            if (Runtime.Time.FrameCount == AtFrame) Target.SetActive(true);
        }
    }

    /// <summary>
    /// The caller owns the returned runtime and must dispose of it.
    /// </summary>
    private static (TestRuntime T, MarkSteps Marks) World(int showAtFrame)
    {
        var t = new TestRuntime(frameSeconds: 1f / 60f);
        var rt = t.Runtime;
        var canvas = rt.CreateObject("Screen");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var target = rt.CreateUiObject("Later", canvas, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, new Vector2(200, 80)));
        target.AddComponent<Image>();
        target.AddComponent<Button>();
        // Hidden until ShowLater turns it on. That behaviour lives on a separate object, since an
        // inactive one would not be updated and could never show itself.
        target.SetActive(false);
        rt.CreateObject("shower").AddComponent<ShowLater>(s =>
        {
            s.Target = target;
            s.AtFrame = showAtFrame;
        });
        return (t, new MarkSteps(rt));
    }

    /// <summary>
    /// At 60 frames a second the limit of 0.25 s runs out after 15 frames, before the button shows
    /// in frame 30: the step fails and b is marked at 15. With a limit of 1 s, or none given, b
    /// follows the button at 30. Steps that run before the first frame are marked 0.
    /// </summary>
    public static TheoryData<string, int, string, string?> Cases => new()
    {
        // script, frame the button shows in -> marks (name@the frame after which the step ran), failure (null: none)
        { "mark a\nwaitfor Later\nmark b", 30, "a@0 b@30", null },
        { "waitfor Later 1\nmark b", 30, "b@30", null },
        { "waitfor Later 0.25\nmark b", 30, "b@15", "steps.txt:1: 'Later' was not there to click within 0.25 s" },
        { "mark a\nmark fail\nwait 2 frames\nmark c", 1, "a@0 fail@0 c@2", "steps.txt:2: marking failed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Waitfor_holds_the_script_until_its_object_can_be_clicked_and_added_steps_run_in_their_turn(
        string text, int showAt, string marks, string? failure)
    {
        var (t, steps) = World(showAt);
        // A name taken from a tuple cannot itself be declared with using, so this second variable
        // takes care of disposal.
        using var _ = t;

        var failures = FrameLoop.Run(t, new FrameLoopOptions
        {
            Script = Script.Parse(text, "steps.txt", steps),
            StopWhenScriptEnds = true,
            MaxFrames = 2000,
        });

        // Comparing the whole text checks names, order and frames together, and would show a step
        // that ran twice.
        Assert.Equal(marks, string.Join(" ", steps.Marks.Select(m => $"{m.Name}@{m.Frame}")));
        if (failure is null) Assert.Empty(failures);
        else Assert.StartsWith(failure, Assert.Single(failures));
    }

    /// <summary>
    /// The last case also shows that added verbs are listed after the built-in ones in the message.
    /// </summary>
    [Theory]
    [InlineData("mark", "steps.txt:1: expected 'mark NAME'")]
    [InlineData("waitfor", "steps.txt:1: wrong arguments for 'waitfor'")]
    [InlineData("waitfor Later soon", "steps.txt:1: 'soon' is not a number of seconds")]
    [InlineData("stamp x", "steps.txt:1: unknown step 'stamp' (expected wait, press, hold, keydown, keyup, click, waitfor, screenshot, log, quit, mark)")]
    public void Added_verbs_are_checked_as_the_script_is_read(string text, string message)
    {
        var (t, steps) = World(1);
        using var _ = t;
        var error = Assert.Throws<ScriptException>(() => Script.Parse(text, "steps.txt", steps));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void Without_added_steps_an_added_verb_is_unknown()
    {
        // No step provider is passed here, so the parser knows its built-in verbs alone.
        var error = Assert.Throws<ScriptException>(() => Script.Parse("autopilot on", "steps.txt"));
        Assert.Contains("unknown step 'autopilot'", error.Message);
    }
}
