using System.Numerics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Tests.GamePlay;
using TransitDrive.Game.Tests.LevelPlay;

namespace TransitDrive.Game.Tests.Vehicles;

/// <summary>What the driving display's pictograms and the guidance arrow look like to the player.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ArrowShapeTests
{
    /// <summary>The arrow's model points along +z: the tip of its head, the end of its shaft, the corners of the head's base.</summary>
    private static readonly Vector3 Tip = new(0, 0, 1.5f), Tail = new(0, 0, -1.5f), BaseLeft = new(-0.95f, 0, 0), BaseRight = new(0.95f, 0, 0);

    [Theory]
    [InlineData(1, 80f)]  // the bus
    [InlineData(1, 8f)]   // a target just ahead
    [InlineData(7, 80f)]  // the truck
    [InlineData(11, 80f)] // the truck and trailer
    public void Pointing_straight_ahead_the_arrow_stands_up_on_screen_from_the_chase_camera(int number, float distance)
    {
        using var run = GamePlayRun.Started(number - 1);
        var vehicle = run.Level.Vehicle.Transform;
        var arrow = run.Level.Triggers.arrow!;
        var ahead = run.Runtime.CreateObject("far ahead");
        // On the road, as every target of a level is.
        ahead.Transform.Position = new Vector3(vehicle.Position.X, 0f, vehicle.Position.Z) + vehicle.Forward * distance;
        arrow.GetComponent<TransitDrive.Game.LevelPlay.ArrowPointing>()!.target = ahead.Transform;
        run.Frames(30);
        // On the road, as every target of a level is.
        ahead.Transform.Position = new Vector3(vehicle.Position.X, 0f, vehicle.Position.Z) + vehicle.Forward * distance;
        run.Frames(1);
        var camera = run.Level.Camera.GetComponent<Camera>()!;
        var model = arrow.Transform.Find("Arrow model")!;
        // In pixels of the 1280 × 720 reference window, y up.
        Vector2 At(Vector3 local) => ScreenKit.Project(camera, model.TransformPoint(local))!.Value * new Vector2(640, 360);
        var tip = At(Tip);
        var tail = At(Tail);
        var baseWidth = Vector2.Distance(At(BaseLeft), At(BaseRight));
        Assert.True(MathF.Abs(tip.X - tail.X) < 0.1f * baseWidth, $"tip {tip}, tail {tail}");
        // Its tip well above its tail, so the head reads as pointing up the screen, into the road, and never as a flat bar or down.
        Assert.True(tip.Y - tail.Y > 0.8f * baseWidth, $"tip {tip}, tail {tail}, head {baseWidth:0.0} px wide");
    }
}

/// <summary>The driving display's horn and the map's route, as drawn.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HudDrawingTests
{
    [Fact]
    public void The_horn_button_shows_a_bulb_horn_not_a_loudspeaker_with_sound_waves()
    {
        var tex = TransitDrive.Game.Vehicles.HudIcons.HornBell.Texture;
        // Per column: how many separate runs of drawn pixels, and how tall the drawing is.
        var runs = new int[tex.Width];
        var tall = new int[tex.Width];
        for (var x = 0; x < tex.Width; x++)
        {
            var inside = false;
            for (var y = 0; y < tex.Height; y++)
            {
                var on = tex.GetPixel(x, y).A >= 128;
                if (on) tall[x]++;
                if (on && !inside) runs[x]++;
                inside = on;
            }
        }
        // One solid shape: no column crossed by arcs apart from the body.
        Assert.All(runs, r => Assert.True(r <= 1, "a column crosses separate strokes"));
        int Tallest(int from, int to) => tall[from..to].Max();
        var third = tex.Width / 3;
        var bulb = Tallest(0, third);
        var bell = Tallest(2 * third, tex.Width);
        var neck = tall[(int)(tex.Width * 0.45f)];
        // A round bulb, a thin tube and a bell wider than the bulb at the right.
        Assert.True(bulb > 0.25f * tex.Height && neck < bulb / 3 && bell > bulb, $"bulb {bulb}, neck {neck}, bell {bell}");
    }

    [Fact]
    public void The_maps_route_is_at_least_two_pixels_wide_at_800_by_600()
    {
        using var run = GamePlayRun.Started(1);
        var rt = run.Runtime;
        rt.UI.ScreenSize = new Vector2(800, 600);
        run.Frames(2);
        rt.UI.Layout(force: true);
        var map = run.Level.Minimap;
        var route = map.Route;
        Assert.True(route.Count >= 2);
        // The middle of the route's longest stretch, away from its bends and the marks at its ends.
        var (a, b) = Enumerable.Range(1, route.Count - 1).Select(i => (route[i - 1], route[i])).MaxBy(s => Vector2.Distance(s.Item1, s.Item2));
        var mid = (a + b) / 2f;
        var across = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
        var colour = map.PixelAt(mid);
        const float step = 0.1f;
        var samples = 0;
        for (var d = -12f; d <= 12f; d += step) if (map.PixelAt(mid + across * d) == colour) samples++;
        var mapPixels = samples * step * TransitDrive.Game.LevelPlay.Minimap.Scale;
        var picture = map.GameObject.Transform.Find("Map")!.GameObject.GetComponent<TransitDrive.Engine.UI.RectTransform>()!.ScreenRect;
        var onScreen = mapPixels * picture.Width / map.Texture.Width;
        Assert.True(onScreen >= 2f, $"the route is {onScreen:0.00} window pixels wide");
    }
}
