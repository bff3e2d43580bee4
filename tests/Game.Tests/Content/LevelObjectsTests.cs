/*
 * Builds the scene objects of real levels in a bare runtime, with no town around them, and checks
 * the structure that play relies on: tags, triggers, child order, what starts hidden and what
 * physics can move. Each test goes through Build, which lays out one level and steps once, and
 * then inspects the returned LevelObjectSet. xUnit makes a new instance of the class per test, so
 * each case has a runtime of its own, disposed at its end.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Physics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.Content;

public sealed class LevelObjectsTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private GameRuntime Rt => _t.Runtime;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Takes the level number as players count it, from 1, hence the - 1 on the list. The step
    /// gives the new components a frame before a test looks at them.
    /// </summary>
    private LevelObjectSet Build(int number, bool activate = true)
    {
        var set = LevelObjects.Build(Rt, LevelCatalog.Load()[number - 1], activate: activate);
        _t.Step();
        return set;
    }

    // The tag strings are written out here, not taken from the game's constants: scene data matches on the exact text.
    [Theory]
    [InlineData(15, "tagPassengersPoint", 1)]
    [InlineData(15, "tagPassengerDestinationPoint", 1)]
    [InlineData(15, "tagTimeIncPoint", 2)]
    [InlineData(15, "tagParking", 1)]
    [InlineData(1, "tagDestination", 1)]
    [InlineData(15, "tagObstacle", 7)]
    public void Objective_objects_carry_the_design_tags(int number, string tag, int count)
    {
        var set = Build(number);
        // Passing true brings in inactive objects, without which the hidden passenger groups would
        // go uncounted. Distinct keeps an object with several colliders from counting more than
        // once.
        var tagged = set.Root.GetComponentsInChildren<Collider>(true).Select(c => c.GameObject).Where(g => g.Tag == tag).Distinct().ToList();
        Assert.Equal(count, tagged.Count);
        // Obstacles are met by collision, everything else by overlap.
        foreach (var g in tagged) Assert.All(g.GetComponents<Collider>(), c => Assert.Equal(tag != "tagObstacle", c.IsTrigger));
    }

    /// <summary>
    /// Arrived is searched with inactive objects included, since it is hidden at this point. Each
    /// trigger may sit under either the waiting or the drop-off object, but its child 0 must carry
    /// a mesh, so adding another child ahead of the marker breaks the rule.
    /// </summary>
    [Fact]
    public void Passenger_groups_start_hidden_with_each_trigger_marked_by_its_first_child()
    {
        var set = Build(4);
        var g = Assert.Single(set.Groups);
        Assert.False(g.Waiting.ActiveSelf);
        Assert.False(g.DropOff.ActiveSelf);
        Assert.False(g.Arrived.ActiveSelf);
        Assert.Equal(4, g.Arrived.GetComponentsInChildren<PassengerGaze>(true).Count);
        foreach (var trigger in new[] { g.StopTrigger, g.DropOffTrigger })
        {
            Assert.True(trigger.Transform.IsChildOf(g.Waiting.Transform) || trigger.Transform.IsChildOf(g.DropOff.Transform));
            Assert.NotNull(trigger.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>());
        }
        // The shelter stays whatever the passengers do, and is solid.
        var shelter = Assert.Single(set.Shelters);
        Assert.True(shelter.ActiveInHierarchy);
        Assert.False(shelter.GetComponent<BoxCollider>()!.IsTrigger);
    }

    [Fact]
    public void The_bay_heading_reference_is_the_first_child_of_the_bay_triggers_parent()
    {
        var set = Build(9);
        var bay = set.BayTrigger!;
        // The reference is found by position, not by name, so whatever is created first under the
        // bay trigger's parent becomes the heading. For level 9 it must face 270 degrees.
        var reference = bay.Transform.Parent!.GetChild(0);
        Assert.Same(set.BayHeadingReference!.Transform, reference);
        Assert.Equal(270f, reference.EulerAngles.Y, 2);
        Assert.NotNull(bay.GetComponent<MeshRenderer>());
        Assert.Same(set.Destination, bay.Transform.Parent.GameObject);
    }

    [Fact]
    public void Cones_are_pushed_while_barriers_and_parked_cars_hold_still()
    {
        var set = Build(15);
        // Assert.All also passes on an empty list; the call to First further down is what fails if
        // the level has no cones.
        Assert.All(set.Obstacles.Where(o => o.Name == "Cone"), c => Assert.NotNull(c.GetComponent<Rigidbody>()));
        Assert.All(set.Obstacles.Where(o => o.Name != "Cone"), o => Assert.Null(o.GetComponent<Rigidbody>()));
        var cone = set.Obstacles.First(o => o.Name == "Cone");
        var before = cone.Transform.Position;
        // An impulse acts at once rather than over time, so ten steps are enough to see the cone
        // move more than half a metre along X.
        cone.GetComponent<Rigidbody>()!.AddForce(new Vector3(600f, 0f, 0f), ForceMode.Impulse);
        _t.Step(10);
        Assert.True(cone.Transform.Position.X > before.X + 0.5f);
    }

    [Fact]
    public void A_collected_bonus_hides_with_its_token_and_the_token_spins()
    {
        var set = Build(3);
        var bonus = Assert.Single(set.TimeBonuses);
        var token = bonus.Transform.Find("Token")!;
        var before = token.Rotation;
        _t.Step(10);
        Assert.NotEqual(before, token.Rotation);
        bonus.SetActive(false);
        // The search has to include inactive objects: the bonus has just been hidden, and an
        // ordinary search would find no renderers and prove nothing.
        Assert.All(bonus.GetComponentsInChildren<MeshRenderer>(true), r => Assert.False(r.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void Built_inactive_the_route_and_destination_wait_for_the_level_start()
    {
        // Index 5 in the lines below is this same level 6, read again from the catalog to compare
        // with what was built.
        var set = Build(6, activate: false);
        Assert.False(set.Path.ActiveSelf);
        Assert.False(set.Destination.ActiveSelf);
        var start = LevelCatalog.Load()[5].Start;
        Assert.Equal(start.X, set.StartPose.Position.X, 3);
        Assert.Equal(start.Z, set.StartPose.Position.Z, 3);
        Assert.Equal(start.Heading, set.StartPose.EulerAngles.Y, 1);
        // Nothing of an inactive route is in the physics world yet.
        var found = new List<Collider>();
        var stop = LevelCatalog.Load()[5].PassengerGroups[0].Stop;
        Assert.Equal(0, Rt.Physics.OverlapCircle(new Vector3(stop.X, 0, stop.Z), 3f, found, includeTriggers: true));
        // Both switches are needed, because a passenger group stays hidden even when the route
        // around it is active. The step then lets the physics world take in the colliders before
        // the second query.
        set.Path.SetActive(true);
        set.Groups[0].Waiting.SetActive(true);
        _t.Step();
        // If the query reports no hits an empty list is searched instead, so the assertion never
        // rests on what an earlier query left in found.
        Assert.Contains(Rt.Physics.OverlapCircle(new Vector3(stop.X, 0, stop.Z), 3f, found, includeTriggers: true) > 0 ? found : [], c => c.GameObject.Tag == "tagPassengersPoint");
    }
}
