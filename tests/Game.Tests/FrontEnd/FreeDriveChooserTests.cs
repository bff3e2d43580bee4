using TransitDrive.Engine.Input;
using TransitDrive.Game.Content;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;

namespace TransitDrive.Game.Tests.FrontEnd;

[Collection(Game.Tests.LevelPlay.GameStateCollection.Name)]
public sealed class FreeDriveChooserTests
{
    public static TheoryData<int?, VehicleKind[]> Owned => new()
    {
        // The bus from the start; the truck with level 7 unlocked, the trailer with level 11.
        { null, [VehicleKind.Bus] },
        { 5, [VehicleKind.Bus] },
        { 6, [VehicleKind.Bus, VehicleKind.Truck] },
        { 9, [VehicleKind.Bus, VehicleKind.Truck] },
        { 10, [VehicleKind.Bus, VehicleKind.Truck, VehicleKind.TrailerTruck] },
        { 14, [VehicleKind.Bus, VehicleKind.Truck, VehicleKind.TrailerTruck] },
    };

    [Theory]
    [MemberData(nameof(Owned))]
    public void The_chooser_offers_only_the_vehicles_the_player_has(int? maxUnlocked, VehicleKind[] owned)
    {
        using var w = new MenuWorld(maxUnlocked);
        w.Click(MainMenuScene.FreeDriveButton);
        Assert.True(w.Shown(MainMenuScene.FreeDriveScreenName));
        foreach (var kind in Enum.GetValues<VehicleKind>())
            Assert.Equal(owned.Contains(kind), w.Shown(FreeDriveChooser.ButtonName(kind)));
        // Side by side, in the order the levels bring them, and none off the card.
        var xs = owned.Select(k => w.Object(FreeDriveChooser.ButtonName(k)).GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Center.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs);
    }

    [Fact]
    public void Keys_reach_free_drive_and_a_vehicle_and_loading_the_free_drive_with_it()
    {
        var loaded = new List<VehicleKind>();
        using var w = new MenuWorld(maxUnlocked: 14);
        w.Runtime.Scenes.Register(FreeDriveScene.Name, _ => loaded.Add(Constants.FreeDriveVehicle));
        // The first arrow shows the focus on PLAY; FREE DRIVE is the column's last.
        for (var i = 0; i < 6; i++) w.Press(Key.Down);
        Assert.Equal(MainMenuScene.FreeDriveButton, w.Runtime.UI.Focused?.Name);
        w.Press(Key.Enter);
        Assert.True(w.Shown(MainMenuScene.FreeDriveScreenName));
        Assert.Equal(FreeDriveChooser.BusButton, w.Runtime.UI.Focused?.Name);
        // Escape backs out to the menu; in again, right to the truck and Enter.
        w.Press(Key.Escape);
        Assert.False(w.Shown(MainMenuScene.FreeDriveScreenName));
        w.Press(Key.Enter);
        w.Press(Key.Right);
        Assert.Equal(FreeDriveChooser.TruckButton, w.Runtime.UI.Focused?.Name);
        w.Press(Key.Enter);
        w.Step(3);
        Assert.Equal([VehicleKind.Truck], loaded);
        Assert.Equal(FreeDriveScene.Name, w.Runtime.Scenes.ActiveSceneName);
    }
}
