/*
 * Tests a shop carousel that slides vehicles between a left, a centre and a right place and shows
 * or hides its buttons to match. xUnit makes a new instance of the class for each test, so each
 * has its own runtime and panel. Open must come first: it creates the controller and then
 * activates the panel. After that the tests press buttons by calling the click methods, and call
 * Row to let the slide finish and read the places.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Game.FrontEnd.Shop;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Tests.FrontEnd;

public sealed class CarouselTests : IDisposable
{
    private static readonly Vector3 Left = new(-10, 0, 0), Centre = Vector3.Zero, Right = new(10, 0, 0);

    private readonly TestRuntime _t = new();
    private readonly GameObject _panel, _back, _next, _select, _selected;
    private VehicalSelectionController _c = null!;

    public CarouselTests()
    {
        var rt = _t.Runtime;
        // Stays inactive until Open has filled the controller's fields, so that it does not start
        // up with them unset.
        _panel = rt.CreateObject("VehicleSelection", active: false);
        _back = rt.CreateObject("Back", _panel);
        _next = rt.CreateObject("Next", _panel);
        _select = rt.CreateObject("Select", _panel);
        _selected = rt.CreateObject("Selected", _panel);
    }

    public void Dispose() => _t.Dispose();

    private GameObject Slot(string name, Vector3 at)
    {
        var go = _t.Runtime.CreateObject(name, _panel);
        go.Transform.LocalPosition = at;
        return go;
    }

    private void Open(int vehicles, int chosen = 0)
    {
        // The vehicles start at z = 50, which is none of the three places, so Row reads ? for one
        // the controller has not moved.
        var cars = Enumerable.Range(0, vehicles).Select(i => Slot("Vehicle " + i, new Vector3(0, 0, 50))).ToArray();
        _c = _panel.AddComponent<VehicalSelectionController>(c =>
        {
            c.vehicals = cars;
            c.backBtn = _back;
            c.nextBtn = _next;
            c.SelectBtn = _select;
            c.SelectedBtn = _selected;
            c.leftPos = Slot("Left", Left).Transform;
            c.centerPos = Slot("Centre", Centre).Transform;
            c.rightPos = Slot("Right", Right).Transform;
            c.selectedVehical = chosen;
        });
        _panel.SetActive(true);
        _t.Step();
    }

    /// <summary>Where each vehicle stands once its slide has run: L, C or R.</summary>
    private string Row()
    {
        _t.Step(40);
        return string.Concat(_c.vehicals.Select(v => v.Transform.LocalPosition switch
        {
            var p when Vector3.Distance(p, Left) < 0.01f => 'L',
            var p when Vector3.Distance(p, Centre) < 0.01f => 'C',
            var p when Vector3.Distance(p, Right) < 0.01f => 'R',
            _ => '?',
        }));
    }

    private (bool Back, bool Next, bool Select, bool Selected) Buttons() => (_back.ActiveSelf, _next.ActiveSelf, _select.ActiveSelf, _selected.ActiveSelf);

    [Fact]
    public void A_single_vehicle_shows_neither_paging_button()
    {
        Open(1);
        Assert.Equal((false, false, false, true), Buttons());
        Assert.Equal("C", Row());
    }

    [Fact]
    public void Three_vehicles_stop_at_each_end_and_hide_the_button_towards_it()
    {
        Open(3);
        Assert.Equal((false, true, false, true), Buttons());
        _c.nextBtnClick();
        _c.nextBtnClick();
        Assert.Equal(2, _c.vehicalIndex);
        Assert.Equal((true, false, true, false), Buttons());
        Assert.Equal("LLC", Row());
        // A press beyond the end changes nothing: the index stays on the last vehicle.
        _c.nextBtnClick();
        Assert.Equal(2, _c.vehicalIndex);

        _c.selectVehical();
        Assert.Equal((true, false, false, true), Buttons());
        _c.backBtnClick();
        _c.backBtnClick();
        Assert.Equal((false, true, true, false), Buttons());
        Assert.Equal("CRR", Row());
        _c.backBtnClick();
        Assert.Equal(0, _c.vehicalIndex);
    }

    [Fact]
    public void Re_opening_after_browsing_centres_the_chosen_vehicle_again()
    {
        Open(4, chosen: 1);
        // Vehicle 1 is centred, 0 lies to its left, and 2 and 3 share the right place.
        Assert.Equal("LCRR", Row());
        _c.nextBtnClick();
        _c.nextBtnClick();
        _panel.SetActive(false);
        _panel.SetActive(true);
        _t.Step();
        // Browsing had reached vehicle 3 without selecting it, so opening again goes back to the
        // chosen one.
        Assert.Equal(1, _c.vehicalIndex);
        Assert.Equal("LCRR", Row());
        Assert.Equal((true, true, false, true), Buttons());
    }

    [Fact]
    public void A_press_during_a_slide_starts_the_next_slide_from_where_the_vehicles_are()
    {
        Open(3);
        _c.nextBtnClick();
        _t.Step(10);
        var midway = _c.vehicals[1].Transform.LocalPosition.X;
        Assert.InRange(midway, 0.5f, 9.5f);
        _c.nextBtnClick();
        _t.Step();
        // Vehicle 1 now heads from midway to the left. From 5 it must read between 3 and 5 after
        // one step; a slide begun afresh at the right would read about 10, one begun at the centre
        // about 0 or less.
        Assert.InRange(_c.vehicals[1].Transform.LocalPosition.X, midway - 2f, midway);
        Assert.Equal("LLC", Row());
    }
}
