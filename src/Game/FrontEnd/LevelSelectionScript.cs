using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.LevelPlay.Ghosts;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The level-selection panel: pages of level buttons slid in and out by two shifters; levels up
/// to the highest unlocked one are playable and show their number and stars; a rewarded video
/// unlocks one more.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    public const float SlideSeconds = 0.5f;
    public const string UnlockedLogLine = "One Level Unlocked";
    public const string FailLogLine = "Fail";

    /// <summary>The line under a level's tile with the time left on its best run.</summary>
    public const string BestTimeName = "BestTime";

    /// <summary>The level's name above its tile, locked or not.</summary>
    public const string LevelNameName = "LevelName";

    /// <summary>The pages of level buttons, in order: as many as the levels need.</summary>
    #pragma warning disable IDE1006 // the design's names
    public GameObject[] LevelsGroups = [];
    public GameObject? leftShifterBtn;
    public GameObject? rightShifterBtn;

    /// <summary>One entry per level; the index is the level's index.</summary>
    public GameObject[] buttons = [];

    /// <summary>The look of a playable level button.</summary>
    public Sprite? lvlButton;

    public Transform? rightPos;
    public Transform? farRight;

    /// <summary>Where the group in view stands.</summary>
    public Transform? leftPos;

    /// <summary>The page in view, from 0 to the last page; kept while the panel is closed.</summary>
    public int current_Index;
    #pragma warning restore IDE1006

    private int LastPage => LevelsGroups.Length - 1;

    /// <summary>The panel's keyboard scope: its default follows the page in view.</summary>
    public FocusScope? Focus;

    protected override void OnEnable()
    {
        // The first page in view, the second waiting on the right, the rest further off.
        for (var g = 0; g < LevelsGroups.Length; g++) Place(LevelsGroups[g], g == 0 ? leftPos : g == 1 ? rightPos : farRight);
        UpdateLevelsUI();
    }

    public void UpdateLevelsUI()
    {
        var prefs = Runtime.Preferences;
        if (prefs.GetInt(Constants.kKEYUNLOCKONELEVEL, 0) == 1)
        {
            var current = prefs.GetInt(Constants.kKEYMaxUnlockedLvl, 0);
            // The flag is never cleared, so every opening of the panel unlocks one more, up to the last level.
            if (current < Constants.TOTAL_LEVELS - 1) prefs.SetInt(Constants.kKEYMaxUnlockedLvl, current + 1);
        }
        var max = prefs.GetInt(Constants.kKEYMaxUnlockedLvl, 0);
        if (max < 0) return;
        for (var i = 0; i <= max && i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b is null) continue;
            if (b.GetComponent<Button>() is { } button) button.Interactable = true;
            if (b.GetComponent<Image>() is { } image) image.Sprite = lvlButton;
            if (b.Transform.Find("Text")?.GameObject.GetComponent<Text>() is { } text)
                text.Content = (i + 1).ToString(CultureInfo.InvariantCulture);
            var stars = prefs.GetInt(Constants.PrefKeys.Stars(i), 0);
            for (var s = 1; s <= stars; s++)
            {
                var star = b.Transform.Find("Star" + s.ToString(CultureInfo.InvariantCulture));
                // Only as many stars as the button has children for.
                if (star is null) break;
                star.GameObject.SetActive(true);
            }
            if (b.Transform.Find(BestTimeName)?.GameObject.GetComponent<Text>() is { } best)
                best.Content = BestTimeText(GhostLibrary.For(Runtime).Best(Runtime, i + 1));
        }
        FocusPageInView();
    }

    /// <summary>"BEST 0:42 LEFT": the time that was on the countdown at the best run's finish, as the driving display showed it.</summary>
    public static string BestTimeText(GhostRun? best)
    {
        if (best is null) return "";
        var seconds = (int)best.TimeLeft;
        return string.Create(CultureInfo.InvariantCulture, $"BEST {seconds / 60}:{seconds % 60:00} LEFT");
    }

    public void RightShifterClick()
    {
        current_Index++;
        if (current_Index == LastPage)
        {
            SetInteractable(rightShifterBtn, false);
            SetInteractable(leftShifterBtn, true);
        }
        else if (!IsInteractable(leftShifterBtn))
        {
            SetInteractable(leftShifterBtn, true);
        }
        Change_Button_Groups(current_Index);
    }

    public void LeftShifterClick()
    {
        current_Index--;
        if (current_Index == 0)
        {
            SetInteractable(rightShifterBtn, true);
            SetInteractable(leftShifterBtn, false);
        }
        else if (!IsInteractable(rightShifterBtn))
        {
            SetInteractable(rightShifterBtn, true);
        }
        Change_Button_Groups(current_Index);
    }

    public void Change_Button_Groups(int index)
    {
        if (index < 0 || index > LastPage) return;
        for (var g = 0; g < LevelsGroups.Length; g++) Slide(LevelsGroups[g], AnchorFor(g, index));
        FocusPageInView();
    }

    /// <summary>
    /// Where page <paramref name="group"/> goes with page <paramref name="page"/> in view: that page
    /// at the left anchor, the one before it on the right, the others far right, except that with
    /// the first page in view all the others wait on the right. Three pages give the panel's
    /// original paging table.
    /// </summary>
    private Transform? AnchorFor(int group, int page)
    {
        if (group == page) return leftPos;
        if (group == page - 1) return rightPos;
        if (group > page) return page == 0 ? rightPos : farRight;
        return farRight;
    }

    public void UnlockOneLevelByRewardedVideo()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
        if (ZarnAdsManager.Instance is { IsAlive: true } ads) ads.ShowRewardedVideo(PlaceholderName.LvlSelectionRewarded, OnRewardResult);
    }

    /// <summary>The rewarded video's result; only the first string counts.</summary>
    public void OnRewardResult(string adState, string adTag)
    {
        // The player may have left the menu while the video played.
        if (!IsAlive) return;
        switch (adState)
        {
            case ZarnAdsManager.RewardCompleteState:
                Runtime.Log.Info(UnlockedLogLine);
                Runtime.Preferences.SetInt(Constants.kKEYUNLOCKONELEVEL, 1);
                UpdateLevelsUI();
                break;
            case "incentivized_result_incomplete":
                Runtime.Log.Info(FailLogLine);
                break;
        }
    }

    /// <summary>The group that stands at <see cref="leftPos"/> once the slides
    /// end; an index off the pages moves nothing, so the first stays.</summary>
    private GameObject? GroupInView() =>
        LevelsGroups.Length == 0 ? null : LevelsGroups[current_Index >= 0 && current_Index <= LastPage ? current_Index : 0];

    /// <summary>Keyboard focus starts on the highest playable level of the page in view.</summary>
    private void FocusPageInView()
    {
        if (Focus is null) return;
        var group = GroupInView();
        Button? pick = null;
        foreach (var b in buttons)
            if (b is not null && group is not null && b.Transform.Parent == group.Transform
                && b.GetComponent<Button>() is { Interactable: true } button)
                pick = button;
        // A page of locked levels: the shifter that still turns, so a run of Enter presses never lands on BACK.
        Focus.Default = pick ?? (IsInteractable(rightShifterBtn) ? rightShifterBtn : leftShifterBtn)?.GetComponent<Button>();
    }

    private static void Place(GameObject? group, Transform? anchor)
    {
        if (group is null || anchor is null) return;
        group.GetComponent<LocalMoveTween>()?.Kill();
        var to = PositionOf(anchor);
        if (group.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(to.X, to.Y);
        else group.Transform.LocalPosition = to;
    }

    private static void Slide(GameObject? group, Transform? anchor)
    {
        if (group is null || anchor is null) return;
        LocalMoveTween.Move(group, PositionOf(anchor), Settings.AccessibilitySettings.TransitionSeconds(group.Runtime, SlideSeconds));
    }

    /// <summary>A UI anchor's local position is its anchored position.</summary>
    private static Vector3 PositionOf(Transform t) =>
        t.GameObject.GetComponent<RectTransform>() is { } rt ? new Vector3(rt.AnchoredPosition, 0) : t.LocalPosition;

    private static bool IsInteractable(GameObject? go) => go?.GetComponent<Button>() is { Interactable: true };

    private static void SetInteractable(GameObject? go, bool on)
    {
        if (go?.GetComponent<Button>() is { } b) b.Interactable = on;
    }
}
