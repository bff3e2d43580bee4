/*
 * Checks what happens when objects are destroyed, switched off or unloaded with their scene: the
 * order of the hooks, and what the runtime still lists, draws, hits and updates afterwards. The
 * first half is a table of cases, each of which works a fresh TestRuntime while Recorder
 * behaviours write their hooks into one shared list, compared whole with the expected lines. The
 * other two tests build large worlds with Counter behaviours and compare the object list, child
 * order, physics, canvases and update counts with those of the survivors. Time moves only through
 * Step, so each frame is placed by hand.
 */
using System.Collections;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Core;

public class TeardownTests
{
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Shared by all recorders of a case, so its order is the order of hooks across objects.
        /// Make sets it in the AddComponent callback; without that the first hook would throw on
        /// null.
        /// </summary>
        public List<string> Calls = null!;
        public Action<Recorder>? WhenDestroyed;
        protected internal override void Update() => Calls.Add(Name + ".Update");
        protected internal override void OnDisable() => Calls.Add(Name + ".OnDisable");

        protected internal override void OnDestroy()
        {
            // Logged before the callback runs, so whatever the callback tears down or notes comes
            // after this object's own line.
            Calls.Add(Name + ".OnDestroy");
            WhenDestroyed?.Invoke(this);
        }
    }

    /// <summary>
    /// Creates an object with one Recorder writing to the given list; whenDestroyed lets a case act
    /// from inside OnDestroy, in the middle of a teardown.
    /// </summary>
    private static GameObject Make(TestRuntime t, List<string> calls, string name, GameObject? parent = null, Action<Recorder>? whenDestroyed = null)
    {
        var go = t.Runtime.CreateObject(name, parent);
        go.AddComponent<Recorder>(r =>
        {
            r.Calls = calls;
            r.WhenDestroyed = whenDestroyed;
        });
        return go;
    }

    private static string Names(IEnumerable<Transform> ts) => string.Join(" ", ts.Select(x => x.GameObject.Name));

    /// <summary>
    /// Keyed by a readable name, so the theory data carries only strings and the delegates are
    /// looked up here. Lines starting with "--" are notes by the case itself, set among the hook
    /// lines to fix when something was seen.
    /// </summary>
    private static readonly Dictionary<string, (Action<TestRuntime, List<string>> Act, string[] Expected)> Cases = new()
    {
        ["siblings destroyed in one frame go in the order asked; the parent keeps the rest in order"] = ((t, calls) =>
        {
            var p = t.Runtime.CreateObject("p");
            var kids = Enumerable.Range(1, 5).Select(i => Make(t, calls, "c" + i, p)).ToArray();
            t.Step();
            // Drops what the first frame logged, leaving the lines of the destroying frame.
            calls.Clear();
            // Indices 2, 0, 4 are c3, c1, c5: neither creation order nor its reverse, so the
            // expected list can come only from the order of the calls.
            foreach (var i in new[] { 2, 0, 4 }) t.Runtime.Destroy(kids[i]);
            t.Step();
            // The survivors c2 and c4 still update in this frame; their lines are taken out
            // because this case is about teardown order.
            calls.RemoveAll(c => c.EndsWith(".Update", StringComparison.Ordinal));
            calls.Add("--children " + Names(p.Transform.Children));
            // c4 was the child at index 3; with c1 and c3 gone it must answer 1, so indices have
            // to be renumbered after removal.
            calls.Add("--c4 at " + kids[3].Transform.GetSiblingIndex());
        }, ["c3.OnDisable", "c3.OnDestroy", "c1.OnDisable", "c1.OnDestroy", "c5.OnDisable", "c5.OnDestroy",
            "--children c2 c4", "--c4 at 1"]),

        ["a parent goes after its children, the last child first, grandchildren before their parent"] = ((t, calls) =>
        {
            t.Runtime.Scenes.Register("One", _ =>
            {
                var p = Make(t, calls, "p");
                var c1 = Make(t, calls, "c1", p);
                Make(t, calls, "g", c1);
                Make(t, calls, "c2", p);
                Make(t, calls, "q");
            });
            t.Runtime.Scenes.Register("Empty", _ => { });
            t.Runtime.Scenes.LoadImmediately("One");
            calls.Clear();
            // Loading the second scene unloads the first. No Step runs, so the list holds teardown
            // hooks and no updates. Within p the last child c2 goes before c1, whose own child g
            // goes first, while the roots p and q keep creation order.
            t.Runtime.Scenes.LoadImmediately("Empty");
        }, ["c2.OnDisable", "c2.OnDestroy", "g.OnDisable", "g.OnDestroy", "c1.OnDisable", "c1.OnDestroy",
            "p.OnDisable", "p.OnDestroy", "q.OnDisable", "q.OnDestroy"]),

        ["an object destroyed at once in another's OnDestroy goes there, and only once"] = ((t, calls) =>
        {
            GameObject b = null!;
            // The lambda captures the variable b, not its value, so it may be written before b is
            // created: it runs at teardown, when b is set.
            var a = Make(t, calls, "a", whenDestroyed: r => r.Runtime.DestroyImmediate(b));
            b = Make(t, calls, "b");
            t.Step();
            calls.Clear();
            t.Runtime.Destroy(a);
            // b is now both queued here and destroyed at once from a's OnDestroy, which runs
            // first; when its turn in the queue comes, its hooks must not run again.
            t.Runtime.Destroy(b);
            t.Step();
            calls.RemoveAll(c => c.EndsWith(".Update", StringComparison.Ordinal));
        }, ["a.OnDisable", "a.OnDestroy", "b.OnDisable", "b.OnDestroy"]),

        ["an object destroyed later in another's OnDestroy is gone at once and torn down at the next frame's end"] = ((t, calls) =>
        {
            GameObject b = null!;
            var a = Make(t, calls, "a", whenDestroyed: r =>
            {
                // Asked for in the middle of a teardown, b vanishes from Find immediately, but its
                // hooks wait for the end of the following Step. It had its Update before a was
                // torn down, and gets none in the second frame.
                r.Runtime.Destroy(b);
                calls.Add(r.Runtime.Find("b") is null ? "--b not found" : "--b found");
            });
            b = Make(t, calls, "b");
            t.Step();
            calls.Clear();
            t.Runtime.Destroy(a);
            t.Step();
            calls.Add("--frame");
            t.Step();
        }, ["b.Update", "a.OnDisable", "a.OnDestroy", "--b not found", "--frame", "b.OnDisable", "b.OnDestroy"]),

        ["an object destroying itself again in its OnDestroy runs its hooks once"] = ((t, calls) =>
        {
            // Calls back into the destruction that is already under way. The child c is gone by
            // then, and the expected list has a's two hooks once each, followed by the return to
            // the caller.
            var a = Make(t, calls, "a", whenDestroyed: r => r.Runtime.DestroyImmediate(r.GameObject));
            Make(t, calls, "c", a);
            t.Runtime.DestroyImmediate(a);
            calls.Add("--returned");
        }, ["c.OnDisable", "c.OnDestroy", "a.OnDisable", "a.OnDestroy", "--returned"]),

        ["a hook in an unload sees no object already torn down"] = ((t, calls) =>
        {
            t.Runtime.Scenes.Register("One", rt =>
            {
                Make(t, calls, "first");
                // Reads the object list from inside the unload: "first" has been torn down and
                // must be missing, while "second" is still listed during its own OnDestroy.
                Make(t, calls, "second", whenDestroyed: r =>
                    calls.Add("--listed " + string.Join(" ", r.Runtime.Objects.Select(o => o.Name))));
            });
            t.Runtime.Scenes.Register("Empty", rt => rt.CreateObject("new"));
            var kept = t.Runtime.CreateObject("kept");
            // Keeps this object through both loads, so it stands first in both listings, ahead of
            // the objects the scenes make.
            t.Runtime.DontDestroyOnLoad(kept);
            t.Runtime.Scenes.LoadImmediately("One");
            calls.Clear();
            t.Runtime.Scenes.LoadImmediately("Empty");
            calls.Add("--after " + string.Join(" ", t.Runtime.Objects.Select(o => o.Name)));
        }, ["first.OnDisable", "first.OnDestroy", "second.OnDisable", "second.OnDestroy", "--listed kept second", "--after kept new"]),

        ["a behaviour switched off and on in one frame updates once a frame, after the others"] = ((t, calls) =>
        {
            var objs = new[] { "a", "b", "c" }.Select(n => Make(t, calls, n)).ToArray();
            t.Step();
            calls.Clear();
            var b = objs[1].GetComponent<Recorder>()!;
            b.Enabled = false;
            objs[2].SetActive(false);
            b.Enabled = true;
            objs[2].SetActive(true);
            // Clears the lines logged by the switching. No frame ran between off and on, so b and
            // c keep their places and two steps give a, b, c twice.
            calls.Clear();
            t.Step(2);
        }, ["a.Update", "b.Update", "c.Update", "a.Update", "b.Update", "c.Update"]),

        ["one switched off, a frame run, and switched on again goes to the end of the order"] = ((t, calls) =>
        {
            var objs = new[] { "a", "b", "c" }.Select(n => Make(t, calls, n)).ToArray();
            t.Step();
            objs[0].SetActive(false);
            // This frame, run while a is off, makes the difference from the case before: a loses
            // its place and comes back behind c.
            t.Step();
            objs[0].SetActive(true);
            calls.Clear();
            t.Step();
        }, ["b.Update", "c.Update", "a.Update"]),
    };

    /// <summary>
    /// Feeds the theory one name per entry, so a case added to the table runs without further
    /// wiring.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Destroys_run_their_hooks_in_engine_order(string name)
    {
        using var t = new TestRuntime();
        var calls = new List<string>();
        Cases[name].Act(t, calls);
        Assert.Equal(Cases[name].Expected, calls);
    }

    /// <summary>
    /// Counts frames in two ways, by Update and by a coroutine that resumes once a frame, so a
    /// teardown that upsets either kind of scheduling shows up separately.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates, Ticks;
        protected internal override void Start() => StartCoroutine(Tick());
        protected internal override void Update() => Updates++;

        private IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    /// <summary>Every third object of a big family under one parent, and every third root, destroyed in one frame.</summary>
    [Fact]
    public void After_many_destroys_in_one_frame_the_survivors_are_listed_drawn_hit_and_updated_as_before()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.UI.ScreenSize = new Vector2(1280, 720);
        var parent = rt.CreateObject("Parent");
        var all = new List<GameObject>();
        for (var i = 0; i < 600; i++)
        {
            // The first 300 objects are children of Parent and the other 300 are roots, so removal
            // is tried on a child list and on the root list alike.
            var go = rt.CreateObject("o" + i, i < 300 ? parent : null);
            go.Transform.Position = new Vector3(i * 4f, 0, 0);
            go.AddComponent<Counter>();
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2));
            if (i % 10 == 0)
            {
                go.AddComponent<RectTransform>();
                // Orders against creation, so only a registry that keeps every live canvas sorts them right.
                go.AddComponent<Canvas>(c => c.SortingOrder = -i);
            }
            all.Add(go);
        }
        t.Step(3);
        // Takes 100 of the children and 100 of the roots, spread through both lists, leaving 400
        // survivors.
        var doomed = all.Where((_, i) => i % 3 == 1).ToList();
        var survivors = all.Where((_, i) => i % 3 != 1).ToList();
        foreach (var go in doomed) rt.Destroy(go);
        t.Step();
        // Counted after the destroying frame, so the five steps below must add exactly five to
        // both counters; a survivor skipped or run twice would break that.
        var before = survivors.Select(s => s.GetComponent<Counter>()!).Select(c => (c.Updates, c.Ticks)).ToList();
        t.Step(5);

        Assert.Equal(["Parent", .. survivors.Select(s => s.Name)], rt.Objects.Select(o => o.Name));
        Assert.Equal(survivors.Where(s => s.Transform.Parent is not null).Select(s => s.Name), parent.Transform.Children.Select(c => c.GameObject.Name));
        // Each child's stored index must match its place in the list once the gaps are closed.
        Assert.All(parent.Transform.Children, (c, i) => Assert.Equal(i, c.GetSiblingIndex()));
        Assert.All(survivors.Select((s, i) => (s.GetComponent<Counter>()!, before[i])), p =>
        {
            Assert.Equal(p.Item2.Updates + 5, p.Item1.Updates);
            Assert.Equal(p.Item2.Ticks + 5, p.Item1.Ticks);
        });
        Assert.Equal(survivors.Count, rt.FindObjectsOfType<Counter>().Count);

        // What a ray along the row meets: only the survivors' boxes, each where it stands.
        var hits = new List<string>();
        var from = -10f;
        while (rt.Physics.Raycast(new Vector3(from, 0, 0), Vector3.UnitX, 3000f, out var hit))
        {
            hits.Add(hit.GameObject.Name);
            // Boxes are 2 wide and stand 4 apart, so starting 1.5 beyond the centre just hit
            // clears that box without passing the next. The loop ends when the ray meets nothing
            // more.
            from = hit.GameObject.Transform.Position.X + 1.5f;
        }
        Assert.Equal(survivors.Select(s => s.Name), hits);

        rt.UI.Layout(force: true);
        // The sorting order is -i, so the object created last is listed first, which is why the
        // survivors are reversed.
        Assert.Equal(survivors.Where(s => s.GetComponent<Canvas>() is not null).Select(s => s.Name).Reverse(),
            rt.UI.Canvases.Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_scene_unload_leaves_the_kept_objects_working_and_nothing_of_the_old_scene()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var kept = rt.CreateObject("Kept");
        var keptCounter = kept.AddComponent<Counter>();
        kept.AddComponent<RectTransform>();
        kept.AddComponent<Canvas>();
        // Must come before the scene loads, or Kept would not be carried over to it.
        rt.DontDestroyOnLoad(kept);
        rt.Scenes.Register("Town", r =>
        {
            // Made under the kept object after it was kept: it is not kept, yet as a child it stays.
            r.CreateObject("Late", kept).AddComponent<Counter>();
            // Builds 1000 blocks under five roots, with a canvas on every fiftieth, 20 in all, to
            // give the unload plenty to remove from each registry.
            for (var g = 0; g < 5; g++)
            {
                var root = r.CreateObject("Root" + g);
                for (var i = 0; i < 200; i++)
                {
                    var go = r.CreateObject("Block", root);
                    go.Transform.Position = new Vector3(g * 10f, 0, i * 3f);
                    go.AddComponent<BoxCollider>();
                    go.AddComponent<Counter>();
                    if (i % 50 == 0)
                    {
                        go.AddComponent<RectTransform>();
                        go.AddComponent<Canvas>();
                    }
                }
            }
        });
        rt.Scenes.Register("Next", r => r.CreateObject("New").AddComponent<Counter>());
        rt.Scenes.LoadImmediately("Town");
        t.Step(3);
        rt.Scenes.Load("Next");
        t.Step();
        // Read after the Step that follows Load, so the four frames counted next all come after
        // it.
        var updates = keptCounter.Updates;
        t.Step(4);

        Assert.Equal(["Kept", "Late", "New"], rt.Objects.Select(o => o.Name));
        Assert.Equal(updates + 4, keptCounter.Updates);
        Assert.Equal(3, rt.FindObjectsOfType<Counter>().Count);
        // This ray runs through the first block of each root, at x = 0, 10, 20, 30 and 40 with z =
        // 0, so a miss shows that their colliders are gone.
        Assert.False(rt.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, 100f, out _));
        rt.UI.Layout(force: true);
        Assert.Equal(["Kept"], rt.UI.Canvases.Select(c => c.GameObject.Name));
    }
}
