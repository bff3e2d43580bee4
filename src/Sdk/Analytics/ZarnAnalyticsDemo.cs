using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.Analytics;

/// <summary>
/// For the SDK's demonstration scene: a column of buttons, each logging its own object name as an
/// analytics event. Call <see cref="BuildButtons"/> with the panel that should hold them.
/// </summary>
public sealed class ZarnAnalyticsDemo : Behaviour
{
    public static readonly Vector2 ButtonSize = new(360, 64);
    public const float ButtonSpacing = 14f;

    /// <summary>The events offered; each becomes a button of that object name, so names must differ.</summary>
    public List<string> EventNames { get; set; } = ["demo_event_one", "demo_event_two", "demo_event_three"];

    /// <summary>Builds one button per event name under <paramref name="parent"/>, top-centred, and returns them in order.</summary>
    public IReadOnlyList<Button> BuildButtons(RectTransform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var buttons = new List<Button>();
        var y = ButtonSpacing;
        foreach (var name in EventNames.Distinct(StringComparer.Ordinal))
        {
            var top = y;
            var button = Runtime.CreateLabelledButton(name, parent.GameObject,
                r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, top), ButtonSize),
                i => UiStyle.AsButtonFace(i, UiStyle.Blue),
                t => UiStyle.AsLabel(t, name, UiStyle.SmallButtonTextSize, UiStyle.Text), r => r.Stretch(12, 0, 12, 0));
            var obj = button.GameObject;
            button.OnClick.AddListener(() => FlurryEventsBtnClick(obj));

            buttons.Add(button);
            y += ButtonSize.Y + ButtonSpacing;
        }
        return buttons;
    }

    /// <summary>Logs the pressed button's object name as the event.</summary>
    public void FlurryEventsBtnClick(GameObject button)
    {
        ArgumentNullException.ThrowIfNull(button);
        ZarnAnalyticsManager.Instance?.LogEvent(button.Name);
    }
}
