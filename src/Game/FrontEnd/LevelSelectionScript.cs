using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// The level-selection panel: three pages of level buttons slid in and out by two shifters;
/// levels up to the highest unlocked one are playable and show their number and stars; a
/// rewarded video unlocks one more.
/// </summary>
public sealed class LevelSelectionScript : Behaviour
{
    public const float SlideSeconds = 0.5f;
    public const string UnlockedLogLine = "One Level Unlocked";
    public const string FailLogLine = "Fail";

    public GameObject? levelsGroup1;
    public GameObject? levelsGroup2;
    public GameObject? levelsGroup3;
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

    /// <summary>The page in view, 0 to 2; kept while the panel is closed.</summary>
    public int current_Index;

    /// <summary>The panel's keyboard scope: its default follows the page in view.</summary>
    public FocusScope? Focus;

    protected override void OnEnable()
    {
        Place(levelsGroup1, leftPos);
        Place(levelsGroup2, rightPos);
        Place(levelsGroup3, farRight);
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
        }
        FocusPageInView();
    }

    public void RightShifterClick()
    {
        current_Index++;
        if (current_Index == 2)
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
        (Transform? a, Transform? b, Transform? c) to = index switch
        {
            0 => (leftPos, rightPos, rightPos),
            1 => (rightPos, leftPos, farRight),
            2 => (farRight, rightPos, leftPos),
            _ => (null, null, null),
        };
        if (to.a is null) return;
        Slide(levelsGroup1, to.a);
        Slide(levelsGroup2, to.b);
        Slide(levelsGroup3, to.c);
        FocusPageInView();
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

    /// <summary>The group that stands at <see cref="leftPos"/> once the slides end, by the paging table.</summary>
    private GameObject? GroupInView() => current_Index switch
    {
        1 => levelsGroup2,
        2 => levelsGroup3,
        _ => levelsGroup1,
    };

    /// <summary>Keyboard focus starts on the highest playable level of the page in view.</summary>
    private void FocusPageInView()
    {
        if (Focus is null) return;
        var group = GroupInView();
        Button? pick = null;
        foreach (var b in buttons)
            if (b is not null && group is not null && b.Transform.Parent == group.Transform && b.GetComponent<Button>() is { Interactable: true } button)
                pick = button;
        Focus.Default = pick ?? rightShifterBtn?.GetComponent<Button>();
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
        LocalMoveTween.Move(group, PositionOf(anchor), SlideSeconds);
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
