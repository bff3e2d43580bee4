using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.Platform.Placeholder;

/// <summary>
/// Draws the placeholder ads of the stand-in networks above the game: banners on one canvas,
/// full-screen ads on another above it, so a banner that loads or shows while an interstitial is
/// up stays beneath it. Every ad is marked "TEST AD" so nobody mistakes it for a real one.
/// </summary>
public static class PlaceholderAdLayer
{
    public const string CanvasName = "AdCanvas";
    public const string FullScreenCanvasName = "AdFullScreenCanvas";
    public const string InterstitialName = "AdInterstitial";
    public const string RewardedName = "AdRewarded";
    public const string TestMarkName = "AdTestMark";
    public const string DetailsName = "AdDetails";
    public const string CloseButtonName = "AdCloseButton";
    public const string CountdownBarName = "AdCountdownBar";
    public const string CountdownFillName = "AdCountdownFill";
    public const string CountdownTextName = "AdCountdownText";
    public const string TestMark = "TEST AD";

    /// <summary>Banners: above every game canvas and the promotion's icons and banner.</summary>
    public const int SortingOrder = 900;

    /// <summary>Full-screen ads: above the banners, level with the promotion's interstitial, below the native alert.</summary>
    public const int FullScreenSortingOrder = 1000;

    public static GameObject CanvasFor(GameRuntime runtime) => Layer(runtime, CanvasName, SortingOrder);

    public static GameObject FullScreenCanvasFor(GameRuntime runtime) => Layer(runtime, FullScreenCanvasName, FullScreenSortingOrder);

    private static GameObject Layer(GameRuntime runtime, string name, int order)
    {
        foreach (var go in runtime.Objects)
            if (go.IsAlive && go.Name == name && go.Transform.Parent is null && go.GetComponent<Canvas>() is not null) return go;
        var canvas = runtime.CreateCanvas(name, order);
        runtime.DontDestroyOnLoad(canvas);
        return canvas;
    }

    /// <summary>
    /// A full-screen ad with the test mark, what it stands for, and a close button. It holds the
    /// keys while up: Esc closes it, and so does Enter on the close button, where the focus
    /// starts, unless <paramref name="takesFocus"/> is false.
    /// </summary>
    public static GameObject FullScreen(GameRuntime runtime, string name, string network, string unit, Action onClose,
        bool takesFocus = true)
    {
        var root = runtime.CreateUiObject(name, FullScreenCanvasFor(runtime), r => r.Stretch());
        root.AddComponent<Panel>(p =>
        {
            p.Color = UiStyle.Backdrop;
            p.CornerRadius = 0;
        });
        runtime.CreateUiObject(TestMarkName, root, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, -120), new Vector2(900, 140)))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, TestMark, 110, UiStyle.Gold));
        runtime.CreateUiObject(DetailsName, root, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(0, 10), new Vector2(1100, 90)))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, network + " · " + unit, UiStyle.BodySize, UiStyle.Soft));
        var closeButton = runtime.CreateLabelledButton(CloseButtonName, root,
            r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(-24, 24), UiStyle.SmallButtonSize),
            i => UiStyle.AsButtonFace(i, UiStyle.Grey),
            t => UiStyle.AsLabel(t, "CLOSE", UiStyle.SmallButtonTextSize, UiStyle.Text), r => r.Stretch(10, 4, 10, 4));
        closeButton.OnClick.AddListener(onClose);
        root.AddComponent<ModalLayer>(m =>
        {
            m.CloseButton = closeButton;
            m.TakesFocus = takesFocus;
        });
        return root;
    }

    /// <summary>A banner-like ad at one of the seven positions of the 1280×720 reference canvas.</summary>
    public static GameObject Banner(GameRuntime runtime, string name, string network, Vector2 anchor, int width, int height)
    {
        var root = runtime.CreateUiObject(name, CanvasFor(runtime), r =>
        {
            r.Anchor(anchor, Vector2.Zero, new Vector2(Math.Max(width, 0), height));
            if (width < 0)
            {
                // Full width, like a smart banner.
                r.AnchorMin = new Vector2(0, anchor.Y);
                r.AnchorMax = new Vector2(1, anchor.Y);
                r.SizeDelta = new Vector2(0, height);
            }
        });
        root.AddComponent<Panel>(p =>
        {
            p.Color = UiStyle.Card;
            p.CornerRadius = 6;
            p.BorderColor = UiStyle.Gold;
        });
        runtime.CreateUiObject(TestMarkName, root, r => r.Stretch(6, 2, 6, 2))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, TestMark + " · " + network, Math.Clamp(height * 0.4f, 14, 28), UiStyle.Gold));
        return root;
    }

}
