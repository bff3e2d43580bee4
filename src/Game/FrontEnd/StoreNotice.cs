using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// "Could not open the store page": a short line over whatever screen is up when a store button
/// (rate us, more games, a promoted game) could not open the page, for a few seconds of the
/// runtime's unscaled clock, so it goes on a paused level or a menu alike. It lives on a kept
/// canvas of its own, over the screens and ads, and takes no clicks.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const string CanvasName = "StoreNoticeCanvas";
    public const string TextName = "StoreNoticeText";
    public const string Message = "Could not open the store page";
    public const float ShowSeconds = 3f;

    /// <summary>Over the full-screen ads and alert, under the FPS counter.</summary>
    public const int SortingOrder = 2900;

    private double _until;

    /// <summary>Shows the notice whenever this runtime fails to open an address; once per runtime however often it is asked.</summary>
    public static void Watch(GameRuntime rt) => rt.Local(static r =>
    {
        r.Application.UrlOpenFailed += _ => Show(r);
        return new Watching();
    });

    public static void Show(GameRuntime rt)
    {
        var canvas = rt.Find(CanvasName) ?? Create(rt);
        canvas.SetActive(true);
        canvas.GetComponent<StoreNotice>()!._until = rt.Time.UnscaledTime + ShowSeconds;
    }

    /// <summary>The text shown now; empty while the notice is away.</summary>
    public static string Shown(GameRuntime rt) =>
        rt.Find(CanvasName) is { ActiveInHierarchy: true } c && c.GetComponentInChildren<Text>() is { } t ? t.Content : "";

    private static GameObject Create(GameRuntime rt)
    {
        var canvas = rt.CreateCanvas(CanvasName, SortingOrder);
        rt.DontDestroyOnLoad(canvas);
        var box = rt.CreateUiObject("StoreNoticeBox", canvas,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -140), new Vector2(600, 64)));
        box.AddComponent<Panel>(p =>
        {
            p.Color = new Color(60, 24, 20, 235);
            p.BorderColor = UiStyle.Failure;
            p.BorderWidth = UiStyle.CardBorderWidth;
            p.CornerRadius = UiStyle.BoxRadius;
            p.RaycastTarget = false;
        });
        rt.CreateUiObject(TextName, box, r => r.Stretch(12, 4, 12, 4))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, Message, UiStyle.BodySize, Color.White));
        canvas.AddComponent<StoreNotice>();
        return canvas;
    }

    protected override void Update()
    {
        if (Runtime.Time.UnscaledTime >= _until) GameObject.SetActive(false);
    }

    private sealed class Watching;
}
