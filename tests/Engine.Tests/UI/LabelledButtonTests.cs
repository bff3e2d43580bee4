/*
 * Checks that CreateLabelledButton makes a button whose label does not get in the way of clicks,
 * and that each setup callback reaches its own part. The pointer goes through a full press over
 * the label, then the pieces are looked up by name and their screen rectangles compared.
 */
using System.Numerics;
using TransitDrive.Engine.Rendering;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.UI;

public class LabelledButtonTests
{
    [Fact]
    public void A_click_on_the_label_presses_the_button_and_the_label_reads_across_its_face()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var canvas = rt.CreateCanvas("Canvas");
        var clicks = 0;
        var button = rt.CreateLabelledButton("GoButton", canvas, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, new Vector2(300, 100)),
            i => i.Color = new Color(40, 150, 90),
            l => l.Content = "GO",
            r => r.Stretch(20, 10, 20, 10), "GoLabel", b => b.HoverScale = 1f);
        button.OnClick.AddListener(() => clicks++);

        // The label's middle, which the label covers: the press still reaches the button.
        foreach (var down in new[] { false, true, false })
        {
            rt.Input.SetVirtualPointer(new Vector2(640, 360), down);
            t.Step();
        }

        Assert.Equal(1, clicks);
        // The hit is the button's object and not GoLabel, though the label lies on top at this
        // point.
        Assert.Equal("GoButton", rt.UI.HitTest(new Vector2(640, 360))?.GameObject.Name);
        Assert.Equal(new Color(40, 150, 90), button.GameObject.GetComponent<Image>()!.Color);
        var label = button.GameObject.FindChild("GoLabel")!;
        Assert.Equal("GO", label.GetComponent<Text>()!.Content);
        var face = button.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var text = label.GetComponent<RectTransform>()!.ScreenRect;
        // The insets of 20 and 10 apply on both sides, so a face of 300 by 100 leaves 260 by 80
        // for the text.
        Assert.Equal([face.X + 20, face.Y + 10, face.Width - 40, face.Height - 20], new[] { text.X, text.Y, text.Width, text.Height });
        Assert.Equal(1f, button.HoverScale);
    }
}
