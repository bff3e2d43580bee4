using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Sdk.Platform.NativeBridge;

/// <summary>
/// A modal message box drawn above everything, with one OK button that dismisses it: clicked, or
/// pressed by Enter, Esc or the gamepad's A or B, while no key reaches the game beneath.
/// </summary>
public static class NativeAlertBox
{
    public const string CanvasName = "NativeAlertCanvas";
    public const string BlockerName = "NativeAlertBlocker";
    public const string BoxName = "NativeAlertBox";
    public const string MessageName = "NativeAlertMessage";
    public const string OkButtonName = "NativeAlertOkButton";

    /// <summary>Above the placeholder ads too: the player must answer it first.</summary>
    public const int SortingOrder = 2000;

    public static GameObject Show(GameRuntime runtime, string message)
    {
        var canvas = runtime.CreateCanvas(CanvasName, SortingOrder);
        runtime.DontDestroyOnLoad(canvas);

        // Takes every click that misses the box, so nothing beneath reacts while it is open.
        runtime.CreateUiObject(BlockerName, canvas, r => r.Stretch()).AddComponent<Panel>(p =>
        {
            p.Color = new Color(0, 0, 0, 150);
            p.CornerRadius = 0;
        });
        var box = runtime.CreateUiObject(BoxName, canvas, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, new Vector2(640, 300)));
        box.AddComponent<Panel>(p =>
        {
            p.Color = new Color(250, 250, 252);
            p.CornerRadius = 10;
        });
        runtime.CreateUiObject(MessageName, box, r => r.Stretch(32, 28, 32, 110)).AddComponent<Text>(t =>
        {
            t.Content = message;
            t.FontSize = 30;
            t.Color = new Color(30, 30, 36);
        });
        var ok = runtime.CreateLabelledButton(OkButtonName, box, r => r.Anchor(new Vector2(1, 1), new Vector2(-28, -24), new Vector2(160, 64)),
            i =>
            {
                i.Color = new Color(0, 121, 107);
                i.CornerRadius = 6;
            },
            t =>
            {
                t.Content = "OK";
                t.FontSize = 30;
                t.Color = Color.White;
            });
        ok.OnClick.AddListener(() => runtime.Destroy(canvas));
        // Owns the keys like a full-screen ad: its one button is both the way past it and its answer.
        canvas.AddComponent<ModalLayer>(m =>
        {
            m.CloseButton = ok;
            m.MainButton = ok;
        });
        return canvas;
    }

}
