using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.Content;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The free drive's chooser: a button for each vehicle the player has, a vehicle being had once a
/// level that drives it is unlocked (the bus from the start). A press loads the free drive with it,
/// in the livery chosen in the shop.
/// </summary>
public sealed class FreeDriveChooser : Behaviour
{
    public const string ScreenName = "FreeDriveScreen";
    public const string BusButton = "FreeDriveBusButton";
    public const string TruckButton = "FreeDriveTruckButton";
    public const string TrailerButton = "FreeDriveTrailerButton";
    public const string BackButton = "BackButton";

    private const float Spacing = 220f;

    private (VehicleKind Kind, Button Button)[] _buttons = [];

    public static string ButtonName(VehicleKind kind) => kind switch
    {
        VehicleKind.Bus => BusButton,
        VehicleKind.Truck => TruckButton,
        _ => TrailerButton,
    };

    /// <summary>The vehicles of the levels unlocked so far, in the order the levels bring them.</summary>
    public static IReadOnlyList<VehicleKind> OwnedVehicles(GameRuntime rt)
    {
        var levels = LevelCatalog.Load(rt);
        var unlocked = Math.Clamp(rt.Preferences.GetInt(Constants.kKEYMaxUnlockedLvl, 0), 0, levels.Count - 1);
        var owned = new List<VehicleKind> { VehicleKind.Bus };
        for (var k = 0; k <= unlocked; k++)
            if (!owned.Contains(levels[k].Vehicle.Kind)) owned.Add(levels[k].Vehicle.Kind);
        return owned;
    }

    public static GameObject Build(MenuUi ui, GameObject canvas, MenusManager manager)
    {
        var screen = ui.Screen(canvas, ScreenName, new Vector2(720, 340), out var card);
        ui.Title(card, "FREE DRIVE");
        ui.Label(card, "FreeDriveText", "Pick a vehicle and drive the town", 28, MenuUi.Soft,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 92), new Vector2(640, 40)));
        var chooser = screen.AddComponent<FreeDriveChooser>();
        var list = new List<(VehicleKind, Button)>();
        foreach (var (kind, label) in new[] { (VehicleKind.Bus, "BUS"), (VehicleKind.Truck, "TRUCK"), (VehicleKind.TrailerTruck, "TRAILER") })
        {
            var button = ui.Button(card, ButtonName(kind), label, MenuUi.Go, RectTransform.Anchors.Top, new Vector2(0, 150),
                new Vector2(200, 80), 32);
            button.OnClick.AddListener(() =>
            {
                Constants.FreeDriveVehicle = kind;
                manager.LoadFreeDrive();
            });
            list.Add((kind, button));
        }
        chooser._buttons = [.. list];
        var back = ui.Button(card, BackButton, "BACK", MenuUi.Grey, RectTransform.Anchors.Bottom, new Vector2(0, -24), new Vector2(180, 60), 28);
        back.OnClick.AddListener(() => manager.backToMainMenuFrom(screen));
        screen.GetComponent<FocusScope>()!.Cancel = back;
        return screen;
    }

    /// <summary>Each time it opens: only the vehicles the player has, side by side, the first in focus.</summary>
    protected override void OnEnable()
    {
        var owned = OwnedVehicles(Runtime);
        var scope = GetComponent<FocusScope>()!;
        scope.Default = null;
        var shown = 0;
        foreach (var (kind, button) in _buttons)
        {
            var has = owned.Contains(kind);
            button.GameObject.SetActive(has);
            if (!has) continue;
            var x = (shown - (owned.Count - 1) / 2f) * Spacing;
            button.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(x, 150);
            scope.Default ??= button;
            shown++;
        }
    }
}
