using System.Numerics;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.World;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.GamePlay;

public class MinimapLaneTests
{
    public static TheoryData<string, float, float, float> Roads => new()
    {
        // Where the vehicle is, and the road it is on: an avenue (runs east-west at z) or a street (north-south at x).
        { "avenue", -80f, 51.75f, 50f },
        { "street", -101.75f, 20f, -100f },
    };

    /// <summary>The map draws the centre line and lane dashes of the road under the vehicle, and of no other road.</summary>
    [Theory]
    [MemberData(nameof(Roads))]
    public void The_map_shows_the_lanes_of_the_road_the_vehicle_is_on(string road, float x, float z, float line)
    {
        using var t = new TestRuntime();
        var layout = TownLayout.Default;
        var display = t.Runtime.CreateUiObject("Display", t.Runtime.CreateCanvas("Canvas"), r => r.Stretch());
        var map = Minimap.Create(t.Runtime, display, layout);
        var vehicle = t.Runtime.CreateObject("Vehicle");
        vehicle.Transform.Position = new Vector3(x, 0f, z);
        map.Vehicle = vehicle.Transform;
        map.Refresh();
        var avenue = road == "avenue";
        // Along the road, well away from the vehicle's mark and from junctions.
        Vector2 On(float along, float across) => avenue ? new Vector2(along, line + across) : new Vector2(line + across, along);
        var stretch = avenue ? new[] { -150f, -30f, 30f, 130f } : new[] { -120f, -20f, 80f, 120f };
        foreach (var s in stretch)
            for (var step = 0f; step < 20f; step += 0.5f)
                Assert.Equal(Minimap.CentreLineColor, map.PixelAt(On(s + step, 0f)));
        // The lane dashes each side: some pixels along a stretch show them.
        foreach (var side in new[] { -layout.LaneWidth, layout.LaneWidth })
        {
            var dashes = Enumerable.Range(0, 40).Count(i => map.PixelAt(On(stretch[1] + i * 2f, side)) == Minimap.LaneLineColor);
            Assert.InRange(dashes, 10, 30);
        }
        // Another road of the same kind shows no lanes.
        var other = avenue ? new Vector2(-30f, -50f) : new Vector2(0f, 20f);
        Assert.NotEqual(Minimap.CentreLineColor, map.PixelAt(other));

        // Driven onto the other road, the lanes follow.
        vehicle.Transform.Position = new Vector3(other.X + (avenue ? 0f : 1.75f), 0f, other.Y + (avenue ? 1.75f : 0f));
        map.Refresh();
        Assert.NotEqual(Minimap.CentreLineColor, map.PixelAt(On(stretch[0], 0f)));
        Assert.Equal(Minimap.CentreLineColor, map.PixelAt(avenue ? new Vector2(130f, -50f) : new Vector2(0f, 120f)));
    }
}
