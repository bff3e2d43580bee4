/*
 * Holds the incrementally kept DrawList against FindObjectsOfType as the reference. Each case
 * builds the same small scene, steps one frame, makes one change and compares both straight after
 * it and after another step. AssertMatchesWalk does the comparing for renderers, cameras and
 * lights, with Live first dropping listed members that are not active and enabled. A second test
 * swaps whole scenes.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Rendering;

/// <summary>
/// The list the renderer draws from is told of changes instead of walking every object: after
/// each kind of change it must hold what a walk of the objects finds, in the walk's order (which
/// decides which of two flat layers at one height shows).
/// </summary>
public class DrawListTests
{
    public static TheoryData<string> Changes =>
    [
        "disable and enable again", "hide and show again", "into a hidden holder", "out of a hidden holder",
        "destroy", "destroy now", "destroy the renderer", "add to an old object", "turn off and on in one frame",
        "camera and light off and on",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_live_lists_are_what_a_walk_of_the_objects_finds(string change)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var holder = rt.CreateObject("Holder");
        // Hidden from the start, so the shape created inside it is not live until it is moved out.
        holder.SetActive(false);
        // Six shapes, with the changes made to ones in the middle, so that a member put back at
        // the end of the list instead of its old place shows as a wrong order.
        var shapes = Enumerable.Range(0, 6).Select(i => rt.CreatePrimitive($"Shape {i}", null, PrimitiveType.Box,
            System.Numerics.Vector3.Zero, System.Numerics.Vector3.One, new Material())).ToArray();
        var inside = rt.CreatePrimitive("Inside", holder, PrimitiveType.Box, System.Numerics.Vector3.Zero,
            System.Numerics.Vector3.One, new Material());
        var cam = rt.CreateObject("Camera").AddComponent<Camera>();
        var sun = rt.CreateObject("Sun").AddComponent<Light>();
        t.Step();
        // Checked before the change too, so a later mismatch can be blamed on the change.
        AssertMatchesWalk(rt);

        var r1 = shapes[1].GetComponent<MeshRenderer>()!;
        // There is no default arm: a name added to Changes without a case here would run only the
        // common checks and pass.
        switch (change)
        {
            case "disable and enable again":
                r1.Enabled = false;
                // The step lets the list take in the disabled state on its own, so enabling
                // afterwards is a separate change. "turn off and on in one frame" covers the two
                // without a step between them.
                t.Step();
                AssertMatchesWalk(rt);
                r1.Enabled = true;
                break;
            case "hide and show again":
                shapes[2].SetActive(false);
                t.Step();
                AssertMatchesWalk(rt);
                shapes[2].SetActive(true);
                break;
            case "into a hidden holder":
                // The shape's own active flag is untouched; it drops out only because its new
                // parent is inactive.
                shapes[3].Transform.SetParent(holder.Transform);
                break;
            case "out of a hidden holder":
                inside.Transform.SetParent(null);
                break;
            case "destroy":
                rt.Destroy(shapes[4]);
                // Absent at once, though taken down only at the end of the frame.
                AssertMatchesWalk(rt);
                break;
            case "destroy now":
                rt.DestroyImmediate(shapes[4]);
                break;
            case "destroy the renderer":
                rt.Destroy(r1);
                AssertMatchesWalk(rt);
                break;
            case "add to an old object":
                rt.Destroy(r1);
                // The old renderer has to be taken down before the new one is added. The new one
                // is then the youngest renderer on one of the older objects, which tests where the
                // list places it.
                t.Step();
                shapes[1].AddComponent<MeshRenderer>();
                break;
            case "turn off and on in one frame":
                // Both shapes end as they began, so neither may be missing, listed twice or moved.
                r1.Enabled = false;
                shapes[2].SetActive(false);
                r1.Enabled = true;
                shapes[2].SetActive(true);
                break;
            case "camera and light off and on":
                cam.Enabled = false;
                sun.GameObject.SetActive(false);
                t.Step();
                AssertMatchesWalk(rt);
                cam.Enabled = true;
                sun.GameObject.SetActive(true);
                break;
        }
        // Once before the next step, since the lists must be right within the frame of the change,
        // and once after it, when deferred work such as destruction has been done.
        AssertMatchesWalk(rt);
        t.Step();
        AssertMatchesWalk(rt);
    }

    [Fact]
    public void A_new_scene_leaves_nothing_of_the_old_one_listed()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.Scenes.Register("A", r => r.CreatePrimitive("Old", null, PrimitiveType.Box, default, System.Numerics.Vector3.One, new Material()));
        rt.Scenes.Register("B", r => r.CreatePrimitive("New", null, PrimitiveType.Plane, default, System.Numerics.Vector3.One, new Material()));
        rt.Scenes.LoadImmediately("A");
        t.Step();
        rt.Scenes.LoadImmediately("B");
        t.Step();
        // Compared by name against the one expected shape, so the check does not rest on the walk
        // alone: had the old object survived the load, list and walk could still agree.
        Assert.Equal(["New"], Live(rt.Local<DrawList>().Renderers).Select(r => r.Name));
        AssertMatchesWalk(rt);
    }

    /// <summary>What the renderer takes from the lists: the members still live.</summary>
    private static List<T> Live<T>(LiveSet<T> set) where T : Behaviour, ILiveListed => [.. set.Items.Where(x => x.IsActiveAndEnabled)];

    private static void AssertMatchesWalk(GameRuntime rt)
    {
        // Sequences are compared element by element, so a wrong order fails just as a missing or
        // extra member does.
        var lists = rt.Local<DrawList>();
        Assert.Equal(rt.FindObjectsOfType<MeshRenderer>(), Live(lists.Renderers));
        Assert.Equal(rt.FindObjectsOfType<Camera>(), Live(lists.Cameras));
        Assert.Equal(rt.FindObjectsOfType<Light>(), Live(lists.Lights));
    }
}
