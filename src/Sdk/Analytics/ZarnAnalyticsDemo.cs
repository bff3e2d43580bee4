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
            var obj = Runtime.CreateObject(name, parent.GameObject);
            obj.AddComponent<RectTransform>().Anchor(RectTransform.Anchors.Top, new Vector2(0, y), ButtonSize);
            obj.AddComponent<Image>(i => UiStyle.AsButtonFace(i, UiStyle.Blue));
            var button = obj.AddComponent<Button>();
            button.OnClick.AddListener(() => FlurryEventsBtnClick(obj));

            var label = Runtime.CreateObject("Label", obj);
            label.AddComponent<RectTransform>().Stretch(12, 0, 12, 0);
            label.AddComponent<Text>(t => UiStyle.AsLabel(t, name, UiStyle.SmallButtonTextSize, UiStyle.Text));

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
