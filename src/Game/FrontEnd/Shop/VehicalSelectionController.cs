using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>
/// A row of vehicles with one in view: next and back slide the row by one vehicle, select marks
/// the one in view as chosen. The index stops at both ends, where the button towards the end hides.
/// The choice lives only here; it is not stored.
/// </summary>
public sealed class VehicalSelectionController : Behaviour
{
    /// <summary>The vehicles, in carousel order.</summary>
    #pragma warning disable IDE1006 // the design's names
    public GameObject[] vehicals = [];

    public GameObject? backBtn, nextBtn;
    #pragma warning restore IDE1006

    /// <summary>The select button, and the marker shown instead when the vehicle in view is the chosen one.</summary>
    public GameObject? SelectBtn, SelectedBtn;

    /// <summary>Waiting on the right, in view, passed on the left.</summary>
    #pragma warning disable IDE1006 // the design's names
    public Transform? rightPos, centerPos, leftPos;

    /// <summary>Seconds one slide takes.</summary>
    public float vehicalMovingSpeed = 0.5f;

    public int vehicalIndex;
    public int selectedVehical;
    #pragma warning restore IDE1006

    private int Count => vehicals.Length;

    protected override void OnEnable()
    {
        vehicalIndex = selectedVehical;
        backBtn?.SetActive(false);
        nextBtn?.SetActive(true);
        if (selectedVehical > 0) backBtn?.SetActive(true);
        if (selectedVehical >= Count - 1) nextBtn?.SetActive(false);
        PlaceAround(selectedVehical, slide: false);
        setSelectionBtns(true);
    }

    #pragma warning disable IDE1006 // the design's names
    public void nextBtnClick()
    #pragma warning restore IDE1006
    {
        backBtn?.SetActive(true);
        if (vehicalIndex >= Count - 1) return;
        Slide(vehicalIndex, leftPos);
        vehicalIndex++;
        Slide(vehicalIndex, centerPos);
        checkAndEnableSelectionBtn();
        if (vehicalIndex >= Count - 1) nextBtn?.SetActive(false);
    }

    #pragma warning disable IDE1006 // the design's names
    public void backBtnClick()
    #pragma warning restore IDE1006
    {
        nextBtn?.SetActive(true);
        if (vehicalIndex < 1) return;
        Slide(vehicalIndex, rightPos);
        vehicalIndex--;
        Slide(vehicalIndex, centerPos);
        checkAndEnableSelectionBtn();
        if (vehicalIndex <= 0) backBtn?.SetActive(false);
    }

    /// <summary>
    /// Brings <paramref name="index"/> into view: one step is a next or back press; a longer way (a
    /// shop paging round from the last item to the first) slides the whole row at once.
    /// </summary>
    public void ShowVehical(int index)
    {
        if (index < 0 || index >= Count || index == vehicalIndex) return;
        if (index == vehicalIndex + 1)
        {
            nextBtnClick();
            return;
        }
        if (index == vehicalIndex - 1)
        {
            backBtnClick();
            return;
        }
        vehicalIndex = index;
        PlaceAround(index, slide: true);
        backBtn?.SetActive(index > 0);
        nextBtn?.SetActive(index < Count - 1);
        checkAndEnableSelectionBtn();
    }

    #pragma warning disable IDE1006 // the design's names
    public void selectVehical()
    #pragma warning restore IDE1006
    {
        selectedVehical = vehicalIndex;
        setSelectionBtns(true);
    }

    #pragma warning disable IDE1006 // the design's names
    public void setSelectionBtns(bool isSelected)
    #pragma warning restore IDE1006
    {
        SelectBtn?.SetActive(!isSelected);
        SelectedBtn?.SetActive(isSelected);
    }

    #pragma warning disable IDE1006 // the design's names
    public void checkAndEnableSelectionBtn() => setSelectionBtns(vehicalIndex == selectedVehical);

    public void openGameModes() => GameObject.SetActive(false);

    public void openTrackSelection() => GameObject.SetActive(false);
    #pragma warning restore IDE1006

    /// <summary>Vehicles before <paramref name="index"/> wait on the left, those after it on the right.</summary>
    private void PlaceAround(int index, bool slide)
    {
        for (var k = 0; k < Count; k++)
        {
            var anchor = k < index ? leftPos : k == index ? centerPos : rightPos;
            if (slide) Slide(k, anchor);
            else if (vehicals[k] is { } v && anchor is not null)
            {
                v.GetComponent<LocalMoveTween>()?.Kill();
                v.Transform.LocalPosition = anchor.LocalPosition;
            }
        }
    }

    private void Slide(int k, Transform? anchor)
    {
        if (anchor is null || k < 0 || k >= Count || vehicals[k] is not { } v) return;
        LocalMoveTween.Move(v, anchor.LocalPosition, Settings.AccessibilitySettings.TransitionSeconds(Runtime, vehicalMovingSpeed), Ease.InOutQuad);
    }
}
