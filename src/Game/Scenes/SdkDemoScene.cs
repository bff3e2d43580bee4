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
        var ground = rt.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(40, 1, 30);
        ground.AddComponent<MeshRenderer>(m =>
        {
            m.Primitive = PrimitiveType.Plane;
            m.Material = new Material(new Color(70, 84, 96));
        });

        var canvasObj = rt.CreateObject("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();

        // Banners take the top and bottom edges, the promotion banner sits under the top one, the
        // icon and the native rectangle take the left: the demo keeps to the space in between.
        var adsPanel = rt.CreateUiObject("AdsPanel", canvasObj, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(-60, 158), new Vector2(540, 412)));
        adsPanel.AddComponent<Panel>(p => p.Color = new Color(15, 22, 34, 210));
        Caption(rt, adsPanel, "SDK demo: ads and cross-promotion");
        var adsButtons = rt.CreateUiObject("AdsButtons", adsPanel, r => r.Stretch(0, 44, 0, 0));

        var analyticsPanel = rt.CreateUiObject("AnalyticsPanel", canvasObj, r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-20, 158), new Vector2(390, 300)));
        analyticsPanel.AddComponent<Panel>(p => p.Color = new Color(15, 22, 34, 210));
        Caption(rt, analyticsPanel, "Analytics events");
        var analyticsButtons = rt.CreateUiObject("AnalyticsButtons", analyticsPanel, r => r.Stretch(0, 44, 0, 0));

        var statusObj = rt.CreateUiObject("SdkDemoStatus", canvasObj, r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(150, -84), new Vector2(820, 56)));
        statusObj.AddComponent<Panel>(p => p.Color = new Color(15, 22, 34, 220));
        var status = rt.CreateUiObject("SdkDemoStatusText", statusObj, r => r.Stretch(16, 0, 16, 0)).AddComponent<Text>(t =>
        {
            t.Content = "Press a button";
            t.FontSize = 26;
            t.Color = new Color(255, 225, 120);
            t.BestFit = true;
        });

        var demo = rt.CreateObject("ZarnAllPluginsDemo").AddComponent<ZarnAllPluginsDemo>();
        demo.Status += line => status.Content = line;
        demo.BuildButtons(adsButtons.GetComponent<RectTransform>()!);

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
        rt.CreateUiObject("Caption", panel, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 8), new Vector2(520, 34))).AddComponent<Text>(t =>
        {
            t.Content = text;
            t.FontSize = 26;
            t.Color = new Color(170, 200, 235);
        });

}
