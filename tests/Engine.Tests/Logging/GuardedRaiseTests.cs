/*
 * Checks that one failing event handler neither stops the handlers after it nor goes unreported.
 * Two tests go through the runtime's own events and count error lines in the test log, while the
 * last calls Log.Raise directly with a memory sink to check order and messages.
 */
using TransitDrive.Engine.Logging;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.LogSinks;

public class GuardedRaiseTests
{
    /// <summary>
    /// Matches only the start of the message, since the details of the exception may follow it.
    /// </summary>
    private static int Errors(TestRuntime t, string text) =>
        t.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith(text, StringComparison.Ordinal));

    [Fact]
    public void A_throwing_scene_loaded_handler_is_logged_and_the_next_one_still_hears_of_the_scene()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Scenes.Register("One", _ => { });
        var heard = new List<string>();
        // Subscribed before the recording handler, because only a failure ahead of it can show
        // that the rest are still called.
        rt.Scenes.SceneLoaded += _ => throw new InvalidOperationException("broken receiver");
        rt.Scenes.SceneLoaded += heard.Add;

        rt.Scenes.Load("One");
        t.Step(2);

        Assert.Equal(["One"], heard);
        Assert.Equal(1, Errors(t, "Exception in a scene-loaded handler"));
    }

    [Fact]
    public void A_throwing_frame_end_handler_is_logged_every_frame_and_the_others_still_run()
    {
        using var t = new TestRuntime();
        var ends = 0;
        t.Runtime.FrameEnded += () => throw new InvalidOperationException("broken receiver");
        t.Runtime.FrameEnded += () => ends++;

        t.Step(3);

        Assert.Equal(3, ends);
        Assert.Equal(3, Errors(t, "Exception in a frame-end handler"));
    }

    [Fact]
    public void Each_subscriber_is_told_in_order_and_each_failure_names_its_own()
    {
        var log = new Log();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var told = new List<string>();
        Action<string>? handlers = null;
        handlers += s => told.Add("first " + s);
        handlers += _ => throw new InvalidOperationException("second broken");
        handlers += s => told.Add("third " + s);
        handlers += _ => throw new InvalidOperationException("fourth broken");

        var n = 0;
        // The counter rises only when a message is built, so ending at 2 shows that the handlers
        // that succeeded asked for none.
        log.Raise(handlers, h => h("news"), _ => $"handler failed ({++n})");
        log.Raise<Action<string>>(null, h => h("nothing"), _ => "never");

        Assert.Equal(["first news", "third news"], told);
        // Only the first line is compared, as the exception text follows on later ones.
        var errors = sink.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message.Split('\n')[0]).ToList();
        Assert.Equal(["handler failed (1)", "handler failed (2)"], errors);
        Assert.Contains(sink.Lines, l => l.Message.Contains("fourth broken", StringComparison.Ordinal));
    }
}
