using TransitDrive.Game.World;

namespace TransitDrive.Game.Tests.World;

public sealed class TownLayoutTests
{
    private static readonly TownLayout L = TownLayout.Default;

    [Theory]
    [InlineData(0f, -50f, true, true)]      // a junction centre
    [InlineData(9f, -59f, true, true)]      // a junction corner, paved over for wide turns
    [InlineData(50f, -59f, false, false)]   // the pavement beside the avenue
    [InlineData(150f, -59f, false, true)]   // the same pavement where the lot opens onto it
    [InlineData(150f, -100f, false, true)]  // inside the parking lot
    [InlineData(-150f, -100f, false, true)] // inside the freight yard
    [InlineData(50f, 0f, false, false)]     // inside a building block
    [InlineData(-50f, 0f, false, false)]    // the park
    public void Drivable_ground_is_roads_junctions_and_the_open_lots(float x, float z, bool carriageway, bool drivable)
    {
        Assert.Equal(carriageway, L.IsCarriageway(x, z));
        Assert.Equal(drivable, L.IsDrivable(x, z));
        Assert.Equal(carriageway ? TownLayout.RoadLevel : TownLayout.PavementLevel, L.SurfaceHeight(x, z));
    }

    [Fact]
    public void Each_special_block_appears_once_and_its_bays_fit_inside_it()
    {
        foreach (var kind in new[] { BlockKind.Park, BlockKind.ParkingLot, BlockKind.Yard })
        {
            var count = 0;
            for (var c = 0; c < L.Columns; c++)
            for (var r = 0; r < L.Rows; r++)
                if (L.KindOf(c, r) == kind) count++;
            Assert.Equal(1, count);
        }
        foreach (var (bays, area) in new[] { (L.BusBays, L.ParkingLot), (L.TruckBays, L.ParkingLot), (L.CarBays, L.ParkingLot), (L.LoadingBays, L.Yard) })
        foreach (var b in bays)
        {
            var halfAlong = b.Length / 2f;
            var halfAcross = b.Width / 2f;
            var eastWest = b.Heading is 90f or 270f;
            var (hx, hz) = eastWest ? (halfAlong, halfAcross) : (halfAcross, halfAlong);
            Assert.True(area.Contains(b.X - hx, b.Z - hz) && area.Contains(b.X + hx, b.Z + hz), $"bay at ({b.X}, {b.Z}) spills out");
        }
    }
}
