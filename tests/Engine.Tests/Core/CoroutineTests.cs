/*
 * Pins down when coroutines resume and what ends them, by stepping a TestRuntime frame by frame
 * and looking at what the routines logged or counted. StartCoroutine runs a routine up to its
 * first yield before returning, so each expected count includes one pass made before any frame.
 * The tests then cover timed, conditional and nested waits, the ways an owner can stop its
 * routines, and an exception inside one of them.
 */
using System.Collections;
using TransitDrive.Engine.Core;

using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Core;

public class CoroutineTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Logs on both sides of the wait, so a test can tell a routine that is still waiting from one
    /// that never started.
    /// </summary>
    private static IEnumerator Waits(List<string> log, YieldInstruction wait, string label)
    {
        log.Add("start");
        yield return wait;
        log.Add(label);
    }

    /// <summary>
    /// The frame counts stay one short of or one past the 1 s mark (0.9 s and 1.1 s), because at
    /// exactly 10 frames float rounding could decide the result. At scale 0 the scaled wait is
    /// still pending after 100 frames, while the realtime one ends as usual.
    /// </summary>
    public static TheoryData<string, float, int, bool> WaitCases => new()
    {
        // wait kind, time scale, frames of 0.1 s, resumed?
        { "scaled", 1f, 9, false },
        { "scaled", 1f, 11, true },
        { "scaled", 0f, 100, false },
        { "realtime", 1f, 11, true },
        { "realtime", 0f, 11, true },
        { "realtime", 0f, 9, false },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void One_second_waits_under_time_scale(string kind, float scale, int frames, bool resumed)
    {
        using var t = new TestRuntime();
        var host = t.Runtime.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        t.Runtime.Time.TimeScale = scale;
        YieldInstruction wait = kind == "scaled" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);
        host.StartCoroutine(Waits(log, wait, "done"));
        Assert.Equal(["start"], log); // runs to its first wait at once
        t.Step(frames, 0.1f);
        Assert.Equal(resumed, log.Contains("done"));
    }

    [Fact]
    public void Frame_condition_and_nested_waits()
    {
        using var t = new TestRuntime();
        var host = t.Runtime.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;

        IEnumerator Inner()
        {
            // Makes the nested routine last one frame, so the outer one has something to wait for.
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return null;
            log.Add("after one frame " + t.Runtime.Time.FrameCount);
            yield return new WaitUntil(() => flag);
            log.Add("condition");
            // The inner routine runs to its own yield in this same frame. That is why one more
            // step is enough to log both "inner done" and "outer done"; if it started a frame
            // later, two would be needed.
            yield return Inner();
            log.Add("outer done");
        }

        host.StartCoroutine(Outer());
        t.Step();
        Assert.Equal(["after one frame 1"], log);
        t.Step(3);
        // Three frames pass with the flag still false, and the routine stays at its condition.
        Assert.Single(log);
        flag = true;
        t.Step();
        Assert.Equal("condition", log[^1]);
        t.Step();
        Assert.Equal(["after one frame 1", "condition", "inner done", "outer done"], log);
    }

    [Fact]
    public void Deactivating_the_owner_stops_coroutines_but_disabling_the_component_does_not()
    {
        using var t = new TestRuntime();
        var a = t.Runtime.CreateObject("a").AddComponent<Host>();
        var b = t.Runtime.CreateObject("b").AddComponent<Host>();
        var ticks = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };

        IEnumerator Tick(string who)
        {
            while (true)
            {
                ticks[who]++;
                yield return null;
            }
        }

        a.StartCoroutine(Tick("a"));
        b.StartCoroutine(Tick("b"));
        t.Step(2);
        a.GameObject.SetActive(false);
        b.Enabled = false;
        t.Step(3);
        a.GameObject.SetActive(true);
        t.Step(2);
        // One pass at the start and two frames give 3. Activating the object again does not revive
        // the routine.
        Assert.Equal(3, ticks["a"]);
        // The disabled component's routine misses no frame: 1 + 2 + 3 + 2 = 8.
        Assert.Equal(8, ticks["b"]);
    }

    [Fact]
    public void Switching_the_owner_off_and_on_in_one_frame_or_stopping_all_ends_only_that_owners_coroutines()
    {
        using var t = new TestRuntime();
        var hosts = new[] { "flicked", "stopped", "other" }.Select(n => t.Runtime.CreateObject(n).AddComponent<Host>()).ToArray();
        var ticks = hosts.ToDictionary(h => h.Name, _ => 0);

        IEnumerator Tick(string who)
        {
            while (true)
            {
                ticks[who]++;
                yield return null;
            }
        }

        foreach (var h in hosts)
        {
            h.StartCoroutine(Tick(h.Name));
            h.StartCoroutine(Tick(h.Name));
        }
        t.Step(2);
        // No frame runs between the two calls, so the routines must end at the deactivation
        // itself, not at a later check of the active state.
        hosts[0].GameObject.SetActive(false);
        hosts[0].GameObject.SetActive(true);
        hosts[1].StopAllCoroutines();
        t.Step(3);
        // Each owner has two routines: 2 * (1 + 2) = 6 for those stopped, 2 * (1 + 2 + 3) = 12 for
        // the one left alone.
        Assert.Equal(new Dictionary<string, int> { ["flicked"] = 6, ["stopped"] = 6, ["other"] = 12 }, ticks);
        // A routine started after the stop runs as usual.
        hosts[1].StartCoroutine(Tick("stopped"));
        t.Step(2);
        // Only the new routine counts: 6 + 1 at its start + 2 frames = 9.
        Assert.Equal(9, ticks["stopped"]);
    }

    [Fact]
    public void Exception_in_a_coroutine_is_logged_and_stops_only_that_coroutine()
    {
        using var t = new TestRuntime();
        var host = t.Runtime.CreateObject("h").AddComponent<Host>();
        var other = 0;

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad routine");
        }

        IEnumerator Good()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }

        host.StartCoroutine(Bad());
        host.StartCoroutine(Good());
        t.Step(3);
        // One pass at the start and three frames. The failing routine was started first on the
        // same host and threw in the first of those frames, yet this one missed none.
        Assert.Equal(4, other);
        Assert.True(t.Log.Contains("bad routine"));
    }
}
