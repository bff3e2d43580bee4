using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.Scenes;

/// <summary>
/// The SDK's demonstration: buttons for every ad surface and the cross-promotion views, and
/// buttons that log analytics events; what happens shows on screen and in the log.
/// </summary>
public static class SdkDemoScene
{
    public const string Name = "SdkDemo";

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, Build);

    public static void Build(GameRuntime rt)
    {
        var cam = rt.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 5, -12);
        cam.Transform.LookAt(new Vector3(0, 1, 0));
        cam.AddComponent<Camera>(c => c.BackgroundColor = new Color(38, 52, 72));
        rt.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(45, 40, 0);
        rt.CreatePrimitive("Ground", null, PrimitiveType.Plane, Vector3.Zero, new Vector3(40, 1, 30), new Material(new Color(70, 84, 96)));

        var canvasObj = rt.CreateCanvas("Canvas");

        // Banners take the top and bottom edges, the promotion banner sits under the top one, the
        // icon and the native rectangle take the left: the demo keeps to the space in between,
        // the panels hanging from the top corners and the status line standing on the bottom.
        var m = AdPlaces.Reserved(rt, nativeRect: true).Grow(UiStyle.Gap);
        const float caption = 44;
        var adsPanel = rt.CreateUiObject("AdsPanel", canvasObj,
            r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(m.Left, m.Top), new Vector2(540, 0)));
        adsPanel.AddComponent<Panel>(UiStyle.AsCard);
        Caption(rt, adsPanel, "SDK demo: ads and cross-promotion");
        var adsButtons = rt.CreateUiObject("AdsButtons", adsPanel, r => r.Stretch(0, caption, 0, 0));

        var analyticsPanel = rt.CreateUiObject("AnalyticsPanel", canvasObj,
            r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-m.Right, m.Top), new Vector2(390, 300)));
        analyticsPanel.AddComponent<Panel>(UiStyle.AsCard);
        Caption(rt, analyticsPanel, "Analytics events");
        var analyticsButtons = rt.CreateUiObject("AnalyticsButtons", analyticsPanel, r => r.Stretch(0, caption, 0, 0));

        var statusObj = rt.CreateUiObject("SdkDemoStatus", canvasObj,
            r => r.Anchor(RectTransform.Anchors.BottomRight, new Vector2(-m.Right, -m.Bottom), new Vector2(820, 56)));
        statusObj.AddComponent<Panel>(UiStyle.AsCard);
        var status = rt.CreateUiObject("SdkDemoStatusText", statusObj, r => r.Stretch(16, 0, 16, 0))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, "Press a button", 26, UiStyle.Gold));

        var demo = rt.CreateObject("ZarnAllPluginsDemo").AddComponent<ZarnAllPluginsDemo>();
        demo.Status += line => status.Content = line;
        var rows = (demo.BuildButtons(adsButtons.GetComponent<RectTransform>()!).Count + 1) / 2;
        // Tall enough for its two columns of buttons.
        adsPanel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(540,
            caption + rows * (ZarnAllPluginsDemo.ButtonSize.Y + ZarnAllPluginsDemo.ButtonSpacing) + ZarnAllPluginsDemo.ButtonSpacing);

        var analytics = rt.CreateObject("ZarnAnalyticsDemo").AddComponent<ZarnAnalyticsDemo>();
        foreach (var button in analytics.BuildButtons(analyticsButtons.GetComponent<RectTransform>()!))
        {
            var eventName = button.Name;
            button.OnClick.AddListener(() =>
            {
                status.Content = $"Event logged: {eventName}";
                rt.Log.Info($"SdkDemo: event '{eventName}' logged");
            });
        }
    }

    private static void Caption(GameRuntime rt, GameObject panel, string text) =>
        rt.CreateUiObject("Caption", panel, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 8), new Vector2(360, 34)))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, text, 26, UiStyle.Soft));

}
