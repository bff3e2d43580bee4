using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>
/// The frames-a-second counter, drawn small in the top left corner (above the head-up boxes) over every screen while the
/// setting is on: frames counted against the runtime's real clock, shown afresh twice a second.
/// It lives on a kept canvas of its own, so a scene load does not take it.
/// </summary>
public sealed class FpsCounter : Behaviour
{
    public const string CanvasName = "FpsCanvas";
    public const string TextName = "FpsText";

    /// <summary>Over the ads and the alert, which are full-screen layers.</summary>
    public const int SortingOrder = 3000;

    private const double Window = 0.5;

    public Text? Label;

    private double _since = double.NaN;
    private int _frames;

    /// <summary>The frames a second last shown; 0 before the first half second.</summary>
    public float Shown { get; private set; }

    /// <summary>Makes the counter once and shows or hides it as the stored switch says.</summary>
    public static void Ensure(GameRuntime rt)
    {
        var on = DisplaySettings.StoredShowFps(rt);
        var canvas = rt.Find(CanvasName);
        if (canvas is null)
        {
            if (!on) return;
            canvas = rt.CreateCanvas(CanvasName, SortingOrder);
            rt.DontDestroyOnLoad(canvas);
            var text = rt.CreateUiObject(TextName, canvas,
                r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(6, 0), new Vector2(120, 16))).AddComponent<Text>(t =>
            {
                UiStyle.AsLabel(t, "", 14, new Color(255, 255, 120), TextAnchor.MiddleLeft);
                t.Shadow = true;
                t.Wrap = false;
            });
            canvas.AddComponent<FpsCounter>(f => f.Label = text);
        }
        canvas.SetActive(on);
    }

    protected override void OnEnable()
    {
        _since = double.NaN;
        _frames = 0;
    }

    protected override void Update()
    {
        var now = Runtime.Time.RealtimeSinceStartup;
        if (double.IsNaN(_since))
        {
            _since = now;
            return;
        }
        _frames++;
        if (now - _since < Window) return;
        Shown = (float)(_frames / (now - _since));
        _since = now;
        _frames = 0;
        if (Label is not null) Label.Content = Shown.ToString("0", CultureInfo.InvariantCulture) + " FPS";
    }
}
