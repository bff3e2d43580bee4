using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Vehicles;

/// <summary>
/// The indicators on the driving display: a small arrow over each end of the speed panel, shown
/// while that side's lamps are in use and blinking with them. Hidden otherwise, so the display
/// looks as it always did until the driver signals.
/// </summary>
public sealed class IndicatorHud : Behaviour
{
    public const string LeftName = "IndicatorLeft", RightName = "IndicatorRight";

    private static readonly Color Lit = new(255, 176, 20, 255);
    private static readonly Color Dim = new(120, 80, 20, 170);

    public VehicleHud? Hud { get; set; }

    private Image? _left, _right;

    /// <summary>The arrows' state as drawn: shown, and lit at this moment.</summary>
    public (bool Shown, bool Lit) LeftArrow => Read(_left);
    public (bool Shown, bool Lit) RightArrow => Read(_right);

    private static (bool, bool) Read(Image? i) => i is null ? (false, false) : (i.GameObject.ActiveSelf, i.GameObject.ActiveSelf && i.Color == Lit);

    /// <summary>Adds the arrows to <paramref name="root"/>, over the speed panel that stands <paramref name="speedLift"/> above the bottom.</summary>
    public static IndicatorHud Create(GameRuntime rt, GameObject root, VehicleHud hud, float speedLift, Vector2 panelSize)
    {
        var view = root.AddComponent<IndicatorHud>(v => v.Hud = hud);
        const float size = 46f;
        var y = -(speedLift + panelSize.Y + 6f);
        var x = panelSize.X / 2f - size / 2f;
        view._left = Arrow(rt, root, LeftName, HudIcons.Left, new Vector2(-x, y), size);
        view._right = Arrow(rt, root, RightName, HudIcons.Right, new Vector2(x, y), size);
        return view;
    }

    private static Image Arrow(GameRuntime rt, GameObject root, string name, Engine.UI.Sprite icon, Vector2 at, float size) =>
        rt.CreateUiObject(name, root, r => r.Anchor(RectTransform.Anchors.Bottom, at, new Vector2(size, size)), active: false)
            .AddComponent<Image>(i =>
            {
                i.Sprite = icon;
                i.Color = Dim;
                i.RaycastTarget = false;
            });

    protected override void Update()
    {
        var v = Hud?.Vehicle is { IsActiveAndEnabled: true } mine ? mine : VehicleController.FindActive(Runtime);
        var ind = v?.GetComponent<VehicleIndicators>();
        var lit = ind is { LampOn: true };
        Show(_left, ind is { Left: true }, lit);
        Show(_right, ind is { Right: true }, lit);
    }

    private static void Show(Image? arrow, bool shown, bool lit)
    {
        if (arrow is null) return;
        if (arrow.GameObject.ActiveSelf != shown) arrow.GameObject.SetActive(shown);
        var colour = lit ? Lit : Dim;
        if (shown && arrow.Color != colour) arrow.Color = colour;
    }
}
