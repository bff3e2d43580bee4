#if DEBUG
using TransitDrive.Engine.Core;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Core;

/// <summary>A debug build refuses scene work from a thread other than the runtime's own.</summary>
public class RuntimeThreadTests
{
    private sealed class Marker : Behaviour;

    public static TheoryData<string> Calls => ["CreateObject", "AddComponent", "Destroy", "DestroyComponent", "DestroyLater", "DestroyImmediate", "RunFrame"];

    private static void Call(string call, GameRuntime rt, GameObject target)
    {
        switch (call)
        {
            case "CreateObject": rt.CreateObject("From the pool"); break;
            case "AddComponent": target.AddComponent<Marker>(); break;
            case "Destroy": rt.Destroy(target); break;
            case "DestroyComponent": rt.Destroy(target.GetComponent<Marker>()); break;
            case "DestroyLater": rt.Destroy(target, 1f); break;
            case "DestroyImmediate": rt.DestroyImmediate(target); break;
            case "RunFrame": rt.RunFrame(0.02f); break;
        }
    }

    /// <summary>Runs on a pool thread, never inline on the waiting one as a waited-for task may.</summary>
    private static Exception? OnPool(Action action)
    {
        var done = new TaskCompletionSource<Exception?>(TaskCreationOptions.RunContinuationsAsynchronously);
        ThreadPool.QueueUserWorkItem(_ => done.SetResult(Record.Exception(action)));
        return done.Task.GetAwaiter().GetResult();
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void Scene_work_from_a_pool_thread_throws_and_changes_nothing(string call)
    {
        using var t = new TestRuntime();
        var target = t.Runtime.CreateObject("Target");
        target.AddComponent<Marker>();
        t.Step();
        var frames = t.Runtime.Time.FrameCount;

        var error = OnPool(() => Call(call, t.Runtime, target));

        var refused = Assert.IsType<InvalidOperationException>(error);
        var name = call.StartsWith("Destroy", StringComparison.Ordinal) && call != "DestroyImmediate" ? "Destroy" : call;
        Assert.Contains(name + " was called on thread", refused.Message, StringComparison.Ordinal);
        Assert.Contains("MainThread", refused.Message, StringComparison.Ordinal);
        t.Step(60);
        Assert.Equal(["Target"], t.Runtime.Objects.Select(o => o.Name));
        Assert.True(target.IsAlive);
        Assert.Single(target.GetComponents<Marker>());
        Assert.Equal(frames + 60, t.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Work_posted_from_a_pool_thread_runs_on_the_runtimes_own()
    {
        using var t = new TestRuntime();
        Assert.Null(OnPool(() => t.Runtime.MainThread.Post(() => t.Runtime.CreateObject("Posted"))));
        t.Step();
        Assert.NotNull(t.Runtime.Find("Posted"));
    }

    [Fact]
    public void A_runtime_made_on_the_pool_belongs_to_the_thread_it_is_handed_to()
    {
        TestRuntime? made = null;
        Assert.Null(OnPool(() =>
        {
            made = new TestRuntime();
            made.Runtime.CreateObject("Built on the pool");
        }));
        using var t = made!;
        Assert.IsType<InvalidOperationException>(Record.Exception(() => t.Runtime.CreateObject("Too early")));

        t.Runtime.MoveToCurrentThread();
        t.Runtime.CreateObject("Handed over");
        t.Step();

        Assert.IsType<InvalidOperationException>(OnPool(() => t.Runtime.CreateObject("Left behind")));
        Assert.Equal(["Built on the pool", "Handed over"], t.Runtime.Objects.Select(o => o.Name));
    }

    [Fact]
    public void The_first_frame_takes_the_runtime_for_the_thread_that_runs_it()
    {
        TestRuntime? made = null;
        Assert.Null(OnPool(() => made = new TestRuntime()));
        using var t = made!;

        t.Step();
        t.Runtime.CreateObject("After the first frame");
        t.Step();

        Assert.IsType<InvalidOperationException>(OnPool(() => t.Step()));
        Assert.NotNull(t.Runtime.Find("After the first frame"));
    }
}
#endif
