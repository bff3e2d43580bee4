using System.Collections;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Hosting;
using TransitDrive.Engine.Input;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Hosting;

public class ScriptRealTimeTests
{
    /// <summary>
    /// Starts a two-second real-time wait when the script says "startwait", notes the frame the game
    /// first sees the wait over and the frame it first sees Space pressed, and stalls the clock once.
    /// </summary>
    private sealed class Watcher : Behaviour, IScriptSteps
    {
        public ManualClock Clock = null!;
        public int StallAtFrame;
        public double StallSeconds;
        public int WaitOverSeenAt = -1, PressSeenAt = -1;
        private bool _waitOver;

        public IReadOnlyCollection<string> Verbs { get; } = ["startwait"];
        public string? Check(string verb, string arguments) => null;

        public string? Run(string verb, string arguments)
        {
            StartCoroutine(Wait());
            return null;
        }

        private IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(2f);
            _waitOver = true;
        }

        protected internal override void Update()
        {
            var frame = Runtime.Time.FrameCount;
            if (_waitOver && WaitOverSeenAt < 0) WaitOverSeenAt = frame;
            if (Runtime.Input.GetKeyDown(Key.Space) && PressSeenAt < 0) PressSeenAt = frame;
            // A frame whose work took this long, as a level load or a dragged window does.
            if (frame == StallAtFrame) Clock.Advance(StallSeconds);
        }
    }

    public static TheoryData<double, float, int> Cases => new()
    {
        // stall in frame 10 (s), time scale -> frame in which the game sees both two seconds over (60 frames a second)
        { 0, 1f, 121 },
        // Longer than the frame clamp and than the wait: both are over right after it.
        { 5, 1f, 11 },
        { 5, 0f, 11 },
        // Longer than the clamp, shorter than the wait: all of it counts, not a third of a second.
        { 1, 1f, 61 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void After_a_stall_a_script_wait_and_a_real_time_wait_end_in_the_same_frame(double stall, float scale, int expected)
    {
        using var t = new TestRuntime(frameSeconds: 1f / 60f);
        var watcher = t.Runtime.CreateObject("watcher").AddComponent<Watcher>(w =>
        {
            w.Clock = t.Clock;
            w.StallAtFrame = 10;
            w.StallSeconds = stall;
        });
        t.Runtime.Time.TimeScale = scale;

        var failures = FrameLoop.Run(t, new FrameLoopOptions
        {
            Script = Script.Parse("startwait\nwait 2\npress Space", "steps.txt", watcher),
            MaxFrames = 200,
        });

        Assert.Empty(failures);
        Assert.Equal((expected, expected), (watcher.WaitOverSeenAt, watcher.PressSeenAt));
    }

    [Theory]
    [InlineData(10.0, 1 / 3.0)]
    [InlineData(0.2, 0.22)]
    public void A_frame_that_took_long_is_one_frame_up_to_the_clock_clamped_in_game_time(double stall, double unscaled)
    {
        using var t = new TestRuntime();
        t.Step();
        t.Clock.Advance(stall);
        t.Step();

        Assert.Equal(2, t.Runtime.Time.FrameCount);
        Assert.Equal(unscaled, t.Runtime.Time.UnscaledDeltaTime, 1e-6);
        Assert.Equal(0.04 + stall, t.Runtime.Time.RealtimeSinceStartup, 1e-6);
    }
}
