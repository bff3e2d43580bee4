/*
 * Pins down the order in which the engine calls a behaviour's hooks over its life, from creation
 * through frames to destruction and scene changes. Recorder components write each hook call into a
 * list shared with the test, and the test adds "--" markers of its own, so one comparison checks
 * both the order of the hooks and where they fall between the test's actions. Separate tests cover
 * an unknown scene, a throwing Update and the number of fixed steps per frame.
 */
using TransitDrive.Engine.Core;

using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Core;

public class HookOrderTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Must be set in the callback given to AddComponent. On an active object Awake runs inside
        /// that call, so setting it on the returned component would be too late.
        /// </summary>
        public List<string> Calls = null!;
        private string Me => Name;
        protected internal override void Awake() => Calls.Add(Me + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Me + ".OnEnable");
        protected internal override void Start() => Calls.Add(Me + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Me + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Me + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Me + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Me + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Me + ".OnDestroy");
    }

    /// <summary>
    /// Each case pairs a script with the complete list of calls it must leave behind. The lists are
    /// compared whole, so an extra hook fails a case just as a missing one does.
    /// </summary>
    private static readonly Dictionary<string, (Action<TestRuntime, List<string>> Act, string[] Expected)> Cases = new()
    {
        ["created active, then one frame"] = ((t, calls) =>
        {
            var go = t.Runtime.CreateObject("a");
            go.AddComponent<Recorder>(r => r.Calls = calls);
            calls.Add("--frame");
            // Start waits for this frame and comes before the first FixedUpdate, while Awake and
            // OnEnable have already run above.
            t.Step();
        }, ["a.Awake", "a.OnEnable", "--frame", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"]),

        ["added to inactive object, activated later"] = ((t, calls) =>
        {
            var go = t.Runtime.CreateObject("a", active: false);
            go.AddComponent<Recorder>(r => r.Calls = calls);
            // This frame must record nothing: on an inactive object even Awake is put off until
            // activation.
            t.Step();
            calls.Add("--activate");
            go.SetActive(true);
            t.Step();
        }, ["--activate", "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"]),

        ["disabled component awakes but does not start until enabled"] = ((t, calls) =>
        {
            var go = t.Runtime.CreateObject("a");
            // Disabling it in the callback takes effect before the hooks run, so Awake is called
            // but OnEnable is not.
            var r = go.AddComponent<Recorder>(r => { r.Calls = calls; r.Enabled = false; });
            t.Step();
            calls.Add("--enable");
            r.Enabled = true;
            t.Step();
        }, ["a.Awake", "--enable", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"]),

        ["parent deactivated and reactivated"] = ((t, calls) =>
        {
            var parent = t.Runtime.CreateObject("p");
            parent.AddComponent<Recorder>(r => r.Calls = calls);
            var child = t.Runtime.CreateObject("c", parent);
            child.AddComponent<Recorder>(r => r.Calls = calls);
            t.Step();
            // Drops the creation and first-frame calls, so the expected list holds only what the
            // switching causes.
            calls.Clear();
            parent.SetActive(false);
            t.Step();
            calls.Add("--reactivate");
            // No frame follows, so both OnEnable calls must come from within SetActive, parent
            // before child. Awake is not repeated.
            parent.SetActive(true);
        }, ["p.OnDisable", "c.OnDisable", "--reactivate", "p.OnEnable", "c.OnEnable"]),

        ["deferred destroy runs at the end of the frame"] = ((t, calls) =>
        {
            var go = t.Runtime.CreateObject("a");
            go.AddComponent<Recorder>(r => r.Calls = calls);
            t.Step();
            calls.Clear();
            // The object counts as gone for IsAlive and for lookups at once, but its OnDisable and
            // OnDestroy wait for the next frame, in which it gets no more updates.
            t.Runtime.Destroy(go);
            calls.Add(go.IsAlive ? "--alive" : "--gone");
            calls.Add(t.Runtime.FindObjectOfType<Recorder>() is null ? "--not found" : "--found");
            t.Step();
        }, ["--gone", "--not found", "a.OnDisable", "a.OnDestroy"]),

        ["immediate destroy runs before returning"] = ((t, calls) =>
        {
            var go = t.Runtime.CreateObject("a");
            go.AddComponent<Recorder>(r => r.Calls = calls);
            t.Runtime.DestroyImmediate(go);
            calls.Add("--returned");
            // Shows that nothing is left to run. Start is missing from the expected list because
            // the object was destroyed before its first frame.
            t.Step();
        }, ["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy", "--returned"]),

        ["scene load destroys all but kept objects and builds the new scene"] = ((t, calls) =>
        {
            t.Runtime.Scenes.Register("One", rt =>
            {
                rt.CreateObject("old").AddComponent<Recorder>(r => r.Calls = calls);
                var kept = rt.CreateObject("kept");
                kept.AddComponent<Recorder>(r => r.Calls = calls);
                rt.DontDestroyOnLoad(kept);
            });
            t.Runtime.Scenes.Register("Two", rt => rt.CreateObject("new").AddComponent<Recorder>(r => r.Calls = calls));
            t.Runtime.Scenes.LoadImmediately("One");
            t.Step();
            calls.Clear();
            // Only requests the change: the old scene still gets a full frame, then is destroyed,
            // and the new one is built in that same frame. The new objects get Start in the frame
            // after.
            t.Runtime.Scenes.Load("Two");
            calls.Add("--requested");
            t.Step();
            // The kept object goes on updating among the others, so its FixedUpdate, Update and
            // LateUpdate are taken out. Other hooks stay in, so an OnDisable or OnDestroy on it
            // would fail the case.
            calls.RemoveAll(c => c.StartsWith("kept.", StringComparison.Ordinal) && c.EndsWith("Update", StringComparison.Ordinal));
            calls.Add("--next frame");
            t.Step();
            calls.RemoveAll(c => c.StartsWith("kept.", StringComparison.Ordinal) && c.EndsWith("Update", StringComparison.Ordinal));
        }, ["--requested", "old.FixedUpdate", "old.Update", "old.LateUpdate", "old.OnDisable", "old.OnDestroy",
            "new.Awake", "new.OnEnable", "--next frame", "new.Start", "new.FixedUpdate", "new.Update", "new.LateUpdate"]),
    };

    /// <summary>
    /// Passes only the names, so each case is reported under its own name and its delegate is
    /// looked up in the test.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Hooks_run_in_engine_order(string name)
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        Cases[name].Act(t, calls);
        Assert.Equal(Cases[name].Expected, calls);
    }

    [Fact]
    public void Unknown_scene_is_an_error_line_and_the_current_scene_stays()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("A", rt => rt.CreateObject("a"));
        t.Runtime.Scenes.LoadImmediately("A");
        t.Runtime.Scenes.Load("Nowhere");
        t.Step();
        Assert.Equal("A", t.Runtime.Scenes.ActiveSceneName);
        Assert.NotNull(t.Runtime.Find("a"));
        Assert.True(t.Log.Contains("Scene 'Nowhere' couldn't be loaded"));
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the number in the message tells which frame an error
            // line came from.
            Updates++;
            throw new InvalidOperationException("boom " + Updates);
        }
    }

    [Fact]
    public void Exception_in_update_is_logged_with_its_stack_and_the_next_frame_runs()
    {
        using var t = new TestRuntime();
        var thrower = t.Runtime.CreateObject("bad").AddComponent<Thrower>();
        var calls = new List<string>();
        t.Runtime.CreateObject("good").AddComponent<Recorder>(r => r.Calls = calls);
        t.Step(2);
        Assert.Equal(2, thrower.Updates);
        // The good object was created after the throwing one and still updates in both frames, so
        // an exception ends neither the frame nor later calls to the same component.
        Assert.Equal(2, calls.Count(c => c == "good.Update"));
        var errors = t.Log.Lines.Where(l => l.Level == Logging.LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Exception in Thrower.Update on 'bad'", errors[0]);
        Assert.Contains("boom 1", errors[0]);
        // Looks for the "at " that begins a stack trace line, since the message alone would not
        // show where the exception arose.
        Assert.Contains("at ", errors[0]);
    }

    [Fact]
    public void Fixed_steps_follow_the_scaled_clock_and_stop_at_time_scale_zero()
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        t.Runtime.CreateObject("a").AddComponent<Recorder>(r => r.Calls = calls);
        t.Step(1, 0.05f); // 0.05 s: two fixed steps of 0.02, 0.01 carried over
        Assert.Equal(2, calls.Count(c => c == "a.FixedUpdate"));
        t.Step(1, 0.01f); // carry reaches 0.02
        Assert.Equal(3, calls.Count(c => c == "a.FixedUpdate"));
        t.Runtime.Time.TimeScale = 0;
        t.Step(10, 0.05f);
        Assert.Equal(3, calls.Count(c => c == "a.FixedUpdate"));
        // Update does not depend on the scaled clock: 2 frames before and 10 at scale zero make
        // 12.
        Assert.Equal(12, calls.Count(c => c == "a.Update"));
        t.Runtime.Time.TimeScale = 1;
        t.Step(1, 5f); // a stall: capped, no flood of steps
        // Five seconds would be 250 steps of 0.02 s. At least one must run on top of the earlier
        // 3, and at most 17.
        Assert.InRange(calls.Count(c => c == "a.FixedUpdate"), 4, 3 + 17);
    }
}
