/*
 * Exercises the passenger groups, the guiding arrow and a self-hiding sign in a bare runtime, with
 * no level around them. Handler builds a vehicle whose arrays hold one object per group, and the
 * tests then call the boarding and drop-off methods by hand, in the order stop, seats,
 * destination. The handler's index names the group in play, and the arrow's target moves along
 * with it. Turning and waiting happen as the runtime steps, at 50 steps a second, so checks on yaw
 * or elapsed time come after Step.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.LevelPlay;

public sealed class PassengersAndArrowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's objects,
    /// and Dispose tears the runtime down afterwards.
    /// </summary>
    private readonly TestRuntime _t = new();
    private GameRuntime Rt => _t.Runtime;

    public void Dispose() => _t.Dispose();

    private PassengersHandler Handler(int groups, out GameObject arrow)
    {
        GameObject[] Group(string kind) =>
            Enumerable.Range(0, groups).Select(g => Rt.CreateObject(kind + g, active: false)).ToArray();
        // A lambda cannot capture an out parameter, so the configuring callback below uses this
        // local copy.
        var a = arrow = Rt.CreateObject("Arrow", active: false);
        arrow.AddComponent<ArrowPointing>();
        return Rt.CreateObject("Vehicle").AddComponent<PassengersHandler>(p =>
        {
            p.standingPassengers = Group("Standing");
            p.sittingPassengers = Group("Sitting");
            p.passengersDestination = Group("DropOff");
            p.passengerAtDestination = Group("Arrived");
            p.Arrow = a;
        });
    }

    [Fact]
    public void With_three_groups_only_the_first_two_are_ever_drawn()
    {
        var p = Handler(3, out _);
        var seen = new HashSet<int>();
        // Forty draws give both groups ample chance to turn up. The index is read straight after
        // each draw because the next one overwrites it.
        for (var n = 0; n < 40; n++)
        {
            p.StandingPassengerEnabling();
            seen.Add(p.index);
        }
        Assert.Equal([0, 1], seen.Order());
        Assert.False(p.standingPassengers[2].ActiveSelf);
    }

    [Fact]
    public void Boarding_and_drop_off_move_the_group_and_re_aim_the_arrow()
    {
        var p = Handler(1, out var arrow);
        var pointer = arrow.GetComponent<ArrowPointing>()!;

        p.StandingPassengerEnabling();
        Assert.True(arrow.ActiveSelf);
        Assert.Same(p.standingPassengers[0].Transform, pointer.target);

        p.SittingPassengersEnabling();
        Assert.False(p.standingPassengers[0].ActiveSelf);
        Assert.True(p.sittingPassengers[0].ActiveSelf && p.passengersDestination[0].ActiveSelf);
        Assert.Same(p.passengersDestination[0].Transform, pointer.target);

        // The same group is drawn again: it waits once more while its arrival figures stay.
        p.PassengersDestination();
        Assert.False(p.sittingPassengers[0].ActiveSelf || p.passengersDestination[0].ActiveSelf);
        Assert.True(p.passengerAtDestination[0].ActiveSelf && p.standingPassengers[0].ActiveSelf);
        Assert.Same(p.standingPassengers[0].Transform, pointer.target);
    }

    [Fact]
    public void The_arrow_turns_to_the_finish_once_every_group_has_been_dropped_off()
    {
        // Three entries, of which the draw gives the first two; the stops lie west, the finish east.
        var p = Handler(3, out var arrow);
        for (var g = 0; g < 3; g++)
        {
            // Seen from the origin, the stops lie at yaw 270 or more and the drop-offs at 180, so
            // neither comes within 30 degrees of the finish at 90.
            p.standingPassengers[g].Transform.Position = new Vector3(-50f, 0f, 20f * g);
            p.passengersDestination[g].Transform.Position = new Vector3(0f, 0f, -50f);
        }
        var finish = Rt.CreateObject("Finish");
        finish.Transform.Position = new Vector3(50f, 0f, 0f);
        p.Finish = finish;
        arrow.SetActive(true);

        p.StandingPassengerEnabling();
        var delivered = new HashSet<int>();
        // The next group is drawn at random and may repeat, so the loop runs until two different
        // ones are delivered, with 40 rounds as its bound.
        for (var n = 0; n < 40 && delivered.Count < 2; n++)
        {
            p.SittingPassengersEnabling();
            // Read before the drop-off, because that call draws the next group and changes the
            // index.
            delivered.Add(p.index);
            p.PassengersDestination();
            _t.Step();
            var yaw = arrow.Transform.EulerAngles.Y;
            // The message is built even when the check passes. Single cannot throw here: one group
            // was just added and fewer than two are present.
            if (delivered.Count < 2) Assert.True(MathF.Abs(yaw - 90f) > 30f, $"the arrow turned to the finish with only group {delivered.Single()} delivered");
            else Assert.Equal(90f, yaw, 1);
        }
        Assert.Equal(2, delivered.Count);
    }

    [Fact]
    public void The_arrow_looks_at_its_target_and_keeps_its_turn_when_the_target_goes()
    {
        var arrow = Rt.CreateObject("Arrow").AddComponent<ArrowPointing>();
        var target = Rt.CreateObject("Target");
        target.Transform.Position = new Vector3(10, 0, 0);
        arrow.SetTarget(target.Transform);
        _t.Step();
        Assert.Equal(90f, arrow.Transform.EulerAngles.Y, 1);

        // Level, whatever the target's height: the model's own raised tip is what the player sees tilt.
        target.Transform.Position = new Vector3(0, 10, 10);
        _t.Step();
        Assert.Equal(0f, arrow.Transform.EulerAngles.X, 1);
        Assert.Equal(0f, arrow.Transform.EulerAngles.Y, 1);
        target.Transform.Position = new Vector3(-10, -5, 0);
        _t.Step();
        Assert.Equal(0f, arrow.Transform.EulerAngles.X, 1);
        Assert.Equal(270f, arrow.Transform.EulerAngles.Y, 1);

        // Two ways of losing the target are tried in turn, a reference to a destroyed object and
        // then null. Both must leave the last yaw of 270.
        Rt.Destroy(target);
        _t.Step();
        arrow.target = null;
        _t.Step();
        Assert.Equal(270f, arrow.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void DisableItself_hides_its_object_five_seconds_after_each_activation()
    {
        var go = Rt.CreateObject("Sign");
        go.AddComponent<DisableItself>();
        _t.Step(150); // 3 s
        Assert.True(go.ActiveSelf);
        go.SetActive(false);
        go.SetActive(true);
        _t.Step(200); // 4 s after the second activation: the first wait was cancelled
        Assert.True(go.ActiveSelf);
        // Had the first wait survived, it would have ended 2 s into the second. The second ends
        // after 250 steps, and 200 + 51 passes that by one.
        _t.Step(51);
        Assert.False(go.ActiveSelf);
    }
}
