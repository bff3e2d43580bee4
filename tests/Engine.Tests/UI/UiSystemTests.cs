/*
 * Drives the UI system of a short-lived TestRuntime and checks where rectangles land, which button
 * gets a click, which canvases count and what is drawn. Each test builds its own object tree, then
 * forces a layout or steps frames, and reads the outcome from ScreenRect, Canvases, HitTest,
 * DrawList or a list of clicks. The two helpers above the tests build the canvases and buttons,
 * and the virtual pointer is set just before a step so that each state of it gets a frame.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.UI;

public class UiSystemTests
{
    private static GameObject Canvas(GameRuntime rt, string name, int order = 0, bool active = true)
    {
        var go = rt.CreateObject(name, active: active);
        go.AddComponent<RectTransform>();
        go.AddComponent<Canvas>(c => c.SortingOrder = order);
        return go;
    }

    /// <summary>
    /// The listener writes the button's name into the caller's list, so one list shared by several
    /// buttons records both who was clicked and in what order.
    /// </summary>
    private static Button ButtonAt(GameRuntime rt, GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, List<string> clicks)
    {
        var go = rt.CreateObject(name, parent);
        go.AddComponent<RectTransform>().Anchor(anchor, pos, size);
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>
    /// Y runs downward from the top, and the anchor also serves as the pivot. For the bottom right
    /// case x is 1280 - 10 - 100 = 1170 and y is 720 - 20 - 50 = 650. At 2560 by 1440 offset and
    /// size both double, so x is 2560 - 20 - 200 = 2340.
    /// </summary>
    public static TheoryData<float, float, Vector2, Vector2, Vector2, float, float, float, float> LayoutCases => new()
    {
        // screen, anchor/pivot, position, size -> expected screen rect
        { 1280, 720, RectTransform.Anchors.TopLeft, new Vector2(10, 20), new Vector2(100, 50), 10, 20, 100, 50 },
        { 1280, 720, RectTransform.Anchors.BottomRight, new Vector2(-10, -20), new Vector2(100, 50), 1170, 650, 100, 50 },
        { 1280, 720, RectTransform.Anchors.Center, Vector2.Zero, new Vector2(200, 100), 540, 310, 200, 100 },
        // Twice the reference: everything scales by 2.
        { 2560, 1440, RectTransform.Anchors.BottomRight, new Vector2(-10, -20), new Vector2(100, 50), 2340, 1300, 200, 100 },
    };

    [Theory]
    [MemberData(nameof(LayoutCases))]
    public void Anchored_rectangles_land_where_their_anchors_say(float w, float h, Vector2 anchor, Vector2 pos, Vector2 size,
        float x, float y, float rw, float rh)
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        rt.UI.ScreenSize = new Vector2(w, h);
        var canvas = Canvas(rt, "Canvas");
        var go = rt.CreateObject("Box", canvas);
        var r = go.AddComponent<RectTransform>().Anchor(anchor, pos, size);
        rt.UI.Layout(force: true);
        var got = r.ScreenRect;
        Assert.Equal([x, y, rw, rh], new[] { got.X, got.Y, got.Width, got.Height }.Select(v => MathF.Round(v, 2)));
    }

    [Fact]
    public void A_click_goes_to_the_topmost_button_and_needs_press_and_release_over_it()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var clicks = new List<string>();
        var low = Canvas(rt, "Low", order: 0);
        var high = Canvas(rt, "High", order: 5);
        // Top is created before Under, so it can win only through its canvas's higher sorting
        // order, not by being made last. It covers x 540 to 740, while Under covers 440 to 840
        // around the same centre.
        ButtonAt(rt, high, "Top", RectTransform.Anchors.Center, Vector2.Zero, new Vector2(200, 100), clicks);
        ButtonAt(rt, low, "Under", RectTransform.Anchors.Center, Vector2.Zero, new Vector2(400, 200), clicks);
        var centre = new Vector2(640, 360);

        // One step per pointer state lets the UI see press and release in separate frames; two
        // changes without a step between them would leave only the last.
        void Pointer(Vector2 p, bool down)
        {
            rt.Input.SetVirtualPointer(p, down);
            t.Step();
        }

        Pointer(centre, false);
        Pointer(centre, true);
        Pointer(centre, false);
        Assert.Equal(["Top"], clicks);

        // Pressed over one button, released elsewhere: no click.
        Pointer(centre, true);
        Pointer(new Vector2(10, 10), true);
        Pointer(new Vector2(10, 10), false);
        Assert.Equal(["Top"], clicks);

        // Outside the top button but inside the one beneath.
        var side = new Vector2(640 - 150, 360);
        // x is 490 here, left of Top's edge at 540 but inside Under, which starts at 440.
        Pointer(side, false);
        Pointer(side, true);
        Pointer(side, false);
        Assert.Equal(["Top", "Under"], clicks);
    }

    [Fact]
    public void Canvases_count_only_while_live_and_equal_orders_keep_creation_order()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var a = Canvas(rt, "A", order: 1);
        // Created between A and B but inactive, so it must be missing from the first list and take
        // its place after A once switched on.
        var later = Canvas(rt, "Later", order: 1, active: false);
        var b = Canvas(rt, "B", order: 1);
        var front = Canvas(rt, "Front", order: 9);
        rt.UI.Layout(force: true);
        Assert.Equal(["A", "B", "Front"], rt.UI.Canvases.Select(c => c.Name));

        later.SetActive(true);
        rt.Destroy(b);
        t.Step();
        rt.UI.Layout(force: true);
        Assert.Equal(["A", "Later", "Front"], rt.UI.Canvases.Select(c => c.Name));

        front.GetComponent<Canvas>()!.Enabled = false;
        rt.UI.Layout(force: true);
        Assert.Equal(["A", "Later"], rt.UI.Canvases.Select(c => c.Name));
        // The canvases that remain hold no graphics, so a point in mid-screen hits nothing.
        Assert.Null(rt.UI.HitTest(new Vector2(640, 360)));
    }

    private sealed class ShowOnUpdate : Behaviour
    {
        public GameObject? Panel;
        protected internal override void Update() => Panel?.SetActive(true);
    }

    [Fact]
    public void The_layout_after_a_frame_shows_what_the_frames_hooks_switched_on()
    {
        using var t = new TestRuntime();
        var rt = t.Runtime;
        var canvas = Canvas(rt, "Canvas");
        var panel = rt.CreateUiObject("Panel", canvas, r => r.Stretch(), active: false);
        var image = panel.AddComponent<Image>();
        rt.CreateObject("Switch").AddComponent<ShowOnUpdate>(s => s.Panel = panel);
        t.Step();
        // Not forced, unlike the other tests: the layout has to notice by itself that the panel
        // was switched on during Update.
        rt.UI.Layout();
        Assert.Contains(image, rt.UI.DrawList);
    }
}
