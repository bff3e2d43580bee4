/*
 * Checks which texture the driven vehicle's body carries once OK has started a level, for vehicle
 * numbers inside and outside the list. Both tests go through DrivenSkin, which builds the run,
 * clicks OK, steps the scene and reads the body's material. The collection attribute keeps these
 * tests from running in parallel with others of that collection, which matters because each
 * GamePlayRun writes static fields of Constants.
 */
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Game.Vehicles;

namespace TransitDrive.Game.Tests.FrontEnd;

[Collection(LevelPlay.GameStateCollection.Name)]
public sealed class SkinInPlayTests
{
    /// <summary>The livery the body of the driven vehicle shows once OK has started the level.</summary>
    private static Texture2D? DrivenSkin(int levelIndex, int vehicleNo, out GamePlayRun run)
    {
        // The run goes back through the out parameter undisposed, so the caller has to dispose it.
        run = new GamePlayRun(levelIndex, autopilot: false, vehicleNo: vehicleNo);
        run.Frames(1);
        run.Runtime.UI.Layout(force: true);
        Assert.True(run.Runtime.UI.FindUiObject(GamePlayScreens.OkButton)!.GetComponent<Button>()!.Click());
        run.Frames(2);
        var body = Body(run.Level.Vehicle);
        Assert.Equal(Color.White, body.Material.Color);
        return body.Material.Texture;
    }

    private static MeshRenderer Body(GameObject vehicle)
    {
        // Looks at direct children only and takes the first one with either name; a vehicle with
        // neither throws instead of giving null.
        foreach (var child in vehicle.Transform.Children)
            if (child.GameObject.Name is "Body" or "Cab") return child.GameObject.GetComponent<MeshRenderer>()!;
        throw new InvalidOperationException("no body");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 2)]
    [InlineData(6, 3)]
    [InlineData(10, 1)]
    public void The_vehicle_driven_wears_the_livery_of_the_vehicle_number(int levelIndex, int vehicleNo)
    {
        var skin = DrivenSkin(levelIndex, vehicleNo, out var run);
        using (run)
        {
            Assert.Same(VehicleSkins.Get(vehicleNo), skin);
            // Levels without a trailer skip this; otherwise one matching renderer is enough, and
            // it must hold the very same texture instance.
            if (run.Level.Trailer is { } trailer)
                Assert.Contains(trailer.GetComponentsInChildren<MeshRenderer>(), r => ReferenceEquals(r.Material.Texture, skin));
        }
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(0, -1)]
    [InlineData(10, 9)]
    public void A_vehicle_number_outside_the_list_keeps_the_finish_the_vehicle_had(int levelIndex, int vehicleNo)
    {
        var skin = DrivenSkin(levelIndex, vehicleNo, out var run);
        using (run) Assert.Same(VehicleSkins.Factory, skin);
    }
}
