using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.Settings;

/// <summary>The settings screen's tabs: one page shown at a time, its tab lit; opening the screen shows the first.</summary>
public sealed class SettingsPages : Behaviour
{
    public Button[] Tabs = [];
    public GameObject[] Pages = [];

    /// <summary>The page shown, by its tab's place in the row.</summary>
    public int Current { get; private set; }

    /// <summary>The frame the screen last closed in: the gameplay keys leave that frame's Escape alone, which closed it.</summary>
    public int ClosedFrame { get; private set; } = -1;

    private static readonly Color Lit = UiStyle.Orange;

    protected override void OnEnable() => Show(0, click: false);

    protected override void OnDisable() => ClosedFrame = Runtime.Time.FrameCount;

    public void Show(int page, bool click)
    {
        if (page < 0 || page >= Pages.Length) return;
        Current = page;
        for (var i = 0; i < Pages.Length; i++)
        {
            if (Pages[i].ActiveSelf != (i == page)) Pages[i].SetActive(i == page);
            if (i < Tabs.Length && Tabs[i].GetComponent<Image>() is { } face) face.Color = i == page ? Lit : UiStyle.Blue;
        }
        if (click && SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
    }
}
