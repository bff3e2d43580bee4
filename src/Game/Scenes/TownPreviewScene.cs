using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Game.Content;
using TransitDrive.Game.World;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// The town on its own, with one level's objects laid out, seen from a high camera or from a few
/// street corners: Tab or Space cycles the views, 1-9 pick one, N shows the next level's objects.
/// </summary>
public static class TownPreviewScene
{
    public const string Name = "TownPreview";

    /// <summary>Which level's objects a runtime's preview shows: kept across its reloads.</summary>
    private sealed class Shown
    {
        public int Level = 15;
    }

    /// <summary>The level (1-15) whose objects the preview shows; 0 shows the bare town.</summary>
    public static int Level(GameRuntime runtime) => runtime.Local<Shown>().Level;

    public static void ShowLevel(GameRuntime runtime, int level) => runtime.Local<Shown>().Level = level;

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(GameRuntime rt)
    {
        var town = TownBuilder.Build(rt);
        var shown = Level(rt);
        if (shown > 0)
        {
            var levels = LevelCatalog.Load(rt);
            var level = levels[Math.Clamp(shown, 1, levels.Count) - 1];
            var set = LevelObjects.Build(rt, level);
            // The level logic shows passengers one step at a time; the preview shows every step at once.
            foreach (var g in set.Groups)
            {
                g.Waiting.SetActive(true);
                g.DropOff.SetActive(true);
                g.Arrived.SetActive(true);
            }
        }
        var cameraObj = rt.CreateObject("Preview Camera");
        var camera = cameraObj.AddComponent<Camera>(c =>
        {
            c.BackgroundColor = town.SkyColor;
            c.FieldOfView = 55f;
            c.FarClip = 2000f;
        });
        cameraObj.AddComponent<PreviewViews>(v =>
        {
            v.Views = Views(town.Layout);
            v.StreetFog = rt.Rendering.FogDensity;
        });
    }

    /// <summary>The overview first, then eye-level views at places worth checking.</summary>
    public static IReadOnlyList<PreviewView> Views(TownLayout l)
    {
        var c = l.Center;
        var lot = l.ParkingLot;
        var yard = l.Yard;
        var park = l.Park;
        return
        [
            new("Overview", new Vector3(c.X - 40f, 330f, c.Z - 330f), c + new Vector3(0, 0, 10f), Overview: true),
            new("Downtown avenue", new Vector3(l.StreetX[1] + 12f, 3.2f, l.AvenueZ[1] - 3.5f), new Vector3(l.StreetX[3], 4f, l.AvenueZ[1] - 2f)),
            new("Junction", new Vector3(l.StreetX[2] - 26f, 9f, l.AvenueZ[2] - 26f), new Vector3(l.StreetX[2], 0f, l.AvenueZ[2])),
            new("Park", new Vector3(park.MinX - 6f, 7f, park.MinZ - 6f), new Vector3(park.CenterX, 1f, park.CenterZ)),
            new("Parking lot", new Vector3(lot.MinX - 4f, 14f, lot.MaxZ + 6f), new Vector3(lot.CenterX + 10f, 0f, lot.CenterZ)),
            new("Freight yard", new Vector3(yard.MaxX + 6f, 12f, yard.MaxZ + 6f), new Vector3(yard.MinX + 20f, 0f, yard.CenterZ)),
            new("Ring road", new Vector3(l.MaxX - 3.5f, 3.2f, l.MinZ + 20f), new Vector3(l.MaxX - 3.5f, 3f, l.MaxZ)),
            new("Bird's eye north", new Vector3(c.X, 120f, c.Z + 260f), new Vector3(c.X, 0f, c.Z + 40f), Overview: true),
        ];
    }
}
