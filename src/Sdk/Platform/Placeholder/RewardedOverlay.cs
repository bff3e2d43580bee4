using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.Platform.Placeholder;

/// <summary>A placeholder rewarded video: a full-screen ad with a countdown bar; the reward only at its end.</summary>
public static class RewardedOverlay
{
    /// <param name="completed">Called once when the countdown reaches the end.</param>
    /// <param name="closedEarly">Called when the close button is clicked before the end.</param>
    public static GameObject Create(GameRuntime runtime, string network, string unit, float duration, Action completed, Action closedEarly)
    {
        var countdownDone = false;
        // Enter must not skip the video: its one button gives the reward up, so it takes no focus.
        var root = PlaceholderAdLayer.FullScreen(runtime, PlaceholderAdLayer.RewardedName, network, unit, () =>
        {
            if (!countdownDone) closedEarly();
        }, takesFocus: false);
        var bar = runtime.CreateUiObject(PlaceholderAdLayer.CountdownBarName, root,
            r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -80), new Vector2(900, 28)));
        bar.AddComponent<Image>(i =>
        {
            i.Color = UiStyle.Grey;
            i.CornerRadius = 10;
        });
        var fill = runtime.CreateUiObject(PlaceholderAdLayer.CountdownFillName, bar, r => r.Stretch())
            .AddComponent<Image>(i =>
            {
                i.Color = UiStyle.Gold;
                i.CornerRadius = 10;
                i.Filled = true;
                i.FillAmount = 0;
            });
        var label = runtime.CreateUiObject(PlaceholderAdLayer.CountdownTextName, root,
                r => r.Anchor(RectTransform.Anchors.Bottom, new Vector2(0, -120), new Vector2(600, 40)))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, "", UiStyle.SmallButtonTextSize, UiStyle.Text));
        root.AddComponent<RewardedCountdown>(c =>
        {
            c.Duration = duration;
            c.Fill = fill;
            c.Label = label;
            c.Completed = () =>
            {
                countdownDone = true;
                completed();
            };
        });
        return root;
    }
}
