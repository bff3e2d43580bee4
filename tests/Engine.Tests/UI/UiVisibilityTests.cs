using System.Numerics;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.UI;

public class UiVisibilityTests
{
    public static TheoryData<string, float, float, bool> Hidings => new()
    {
        // how the panel is hidden: scale x, scale y, active
        { "scale 0", 0, 0, true },
        { "flat in x", 0, 1, true },
        { "flat in y", 1, 0, true },
        { "switched off", 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void Nothing_of_a_hidden_panel_is_drawn_or_takes_a_click(string how, float sx, float sy, bool active)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var canvas = rt.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var under = rt.CreateUiObject("Under", canvas, r => r.Stretch()).AddComponent<Image>();

        // A panel at the top left, as the promotion icon sits, with a badge and its letters.
        var panel = rt.CreateUiObject("Panel", canvas, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(40, 170), new Vector2(150, 150)));
        panel.AddComponent<Image>();
        panel.AddComponent<Button>();
        var badge = rt.CreateUiObject("Badge", panel, r => r.Anchor(RectTransform.Anchors.TopRight, new Vector2(10, -10), new Vector2(56, 30)));
        badge.AddComponent<Image>();
        rt.CreateUiObject("Label", badge, r => r.Stretch()).AddComponent<Text>(x => x.Content = "AD");
        panel.Transform.LocalScale = new Vector3(sx, sy, 1);
        panel.SetActive(active);
        t.Step();

        rt.UI.Layout(force: true);
        Assert.Equal([under], rt.UI.DrawList);
        // Where the panel's pivot (and a collapsed panel's point) lies, the click reaches what is beneath.
        Assert.Same(under, rt.UI.HitTest(new Vector2(40, 170)));
        Assert.Same(under, rt.UI.HitTest(new Vector2(100, 200)));

        // Shown again, all of it is drawn, in tree order.
        panel.Transform.LocalScale = Vector3.One;
        panel.SetActive(true);
        rt.UI.Layout(force: true);
        Assert.True(rt.UI.DrawList.Count == 4, how + ": " + string.Join(", ", rt.UI.DrawList.Select(g => g.Name)));
        Assert.Equal(["Under", "Panel", "Badge", "Label"], rt.UI.DrawList.Select(g => g.Name));
    }
}
