/*
 * Pins down what one runtime frame does with physics steps and with the main-thread queue. The
 * first test feeds odd frame lengths and time scales to RunFrame and counts FixedUpdate calls
 * through a small behaviour. The other two post actions, immediate and delayed, from the test's
 * thread and from a second one, then step frames and compare what ran, in which order, and what
 * was logged.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Core;

public class FrameStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The counts follow from a 0.02 s physics step. A 0.05 s frame gives two steps and leaves 0.01
    /// s, and 5 ms more is still short of a third. In the fast case the 5 ms frame is worth 0.02 s
    /// of scaled time, one step; a kept backlog of 49 steps would show up there as more.
    /// </summary>
    public static TheoryData<float, float, int, double, int> Cases => new()
    {
        // time scale, frame length -> physics steps in it, scaled time it adds, steps in a following 5 ms frame
        { 1f, 0.05f, 2, 0.05, 0 },
        // A 10-second stall (a debugger, a dragged window) counts as a third of a second.
        { 1f, 10f, 16, 1 / 3.0, 0 },
        // Four times as fast: 66 steps are due, the cap allows 17 and drops the rest of the backlog.
        { 4f, 1 / 3f, 17, 4 / 3.0, 1 },
        // A broken clock: nothing moves.
        { 1f, float.NaN, 0, 0, 0 },
        { 1f, -1f, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_long_or_fast_frame_runs_a_bounded_number_of_physics_steps(float scale, float frame, int steps, double advanced, int stepsAfter)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var counter = rt.CreateObject("counter").AddComponent<StepCounter>();
        // Runs an ordinary frame first; the baselines are taken after it, so its step and its time
        // stay out of the measured differences.
        t.Step(1, 0.02f);
        rt.Time.TimeScale = scale;
        var before = rt.Time.Time;
        var steps0 = counter.Steps;

        rt.RunFrame(frame);
        Assert.Equal(steps, counter.Steps - steps0);
        Assert.Equal(advanced, rt.Time.Time - before, 1e-6);

        var steps1 = counter.Steps;
        rt.RunFrame(0.005f);
        Assert.Equal(stepsAfter, counter.Steps - steps1);
    }

    [Fact]
    public void A_throwing_main_thread_action_is_logged_and_the_rest_of_the_queue_and_the_frame_go_on()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var counter = rt.CreateObject("counter").AddComponent<StepCounter>();
        var ran = new List<string>();
        var queue = rt.MainThread;
        queue.Post(() => ran.Add("first"));
        var poster = new Thread(() => queue.Post(() => throw new InvalidOperationException("ad timer broke")));
        poster.Start();
        // Joining before the next post fixes the order, so the throwing action sits between
        // "first" and "third".
        poster.Join();
        queue.Post(() =>
        {
            ran.Add("third");
            queue.Post(() => ran.Add("posted while draining"));
        });

        t.Step();
        Assert.Equal(["first", "third"], ran);
        Assert.Equal(1, counter.Steps);
        var error = Assert.Single(t.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Exception in a main-thread callback", error.Message);
        Assert.Contains("ad timer broke", error.Message);

        // What an action posts runs in the next frame, not in the same drain.
        t.Step();
        Assert.Equal(["first", "third", "posted while draining"], ran);
    }

    [Fact]
    public void Delayed_main_thread_actions_run_in_the_frame_the_real_clock_reaches_them_earliest_first()
    {
        using var t = new TestRuntime();
        var queue = t.Runtime.MainThread;
        var ran = new List<string>();
        queue.PostAfter(TimeSpan.FromSeconds(0.3), () => ran.Add("0.3 first"));
        queue.PostAfter(TimeSpan.FromSeconds(0.1), () => ran.Add("0.1"));
        queue.PostAfter(TimeSpan.FromSeconds(0.3), () => ran.Add("0.3 second"));
        queue.PostAfter(TimeSpan.Zero, () => ran.Add("now"));
        queue.PostAfter(TimeSpan.FromSeconds(0.5), () => throw new InvalidOperationException("late load broke"));
        // Posted last but due at 0.2 s, so it must overtake both 0.3 s actions: due time decides
        // the order, and posting order only breaks ties.
        var poster = new Thread(() => queue.PostAfter(TimeSpan.FromSeconds(0.2), () => ran.Add("0.2 from the pool")));
        poster.Start();
        poster.Join();

        var seen = new List<string>();
        for (var frame = 1; frame <= 6; frame++)
        {
            t.Step(1, 0.1f);
            seen.Add($"{frame}: {string.Join(", ", ran)}");
            // Clearing after each frame makes every entry in seen list only what that frame ran.
            ran.Clear();
        }

        Assert.Equal(["1: now, 0.1", "2: 0.2 from the pool", "3: 0.3 first, 0.3 second", "4: ", "5: ", "6: "], seen);
        var error = Assert.Single(t.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("late load broke", error.Message);
        // The action that threw in frame 5 must have left the queue too, not stay behind to run
        // again.
        Assert.Equal(0, queue.Delayed);
    }
}
