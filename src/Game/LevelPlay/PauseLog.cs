using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.FrontEnd;
using TransitDrive.Game.FrontEnd.Settings;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.LevelPlay;

/// <summary>What the pause screen holds beside its buttons: the level's message log, and the settings screen its SETTINGS opens.</summary>
public static class PauseLog
{
    public const string CardName = "MessageLogCard";
    public const string RowName = "MessageLogRow";

    /// <summary>How far right of the middle the pause card stands, and left the log's, in reference pixels.</summary>
    public const float CardShift = 250f, LogShift = -245f;

    public static readonly Vector2 LogSize = new(480, 500);

    /// <summary>The log's card in <paramref name="area"/>, the pause screen's card area.</summary>
    public static MessageLogPanel Build(GameRuntime rt, GameObject area)
    {
        var card = rt.CreateUiObject(CardName, area, r => r.Anchor(RectTransform.Anchors.Center, new Vector2(LogShift, 0), LogSize));
        card.AddComponent<Panel>(UiStyle.AsCard);
        rt.CreateUiObject("MessageLogTitle", card, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 20), new Vector2(420, 56)))
            .AddComponent<Text>(t => UiStyle.AsLabel(t, "MESSAGES", 40, UiStyle.Gold));
        var rows = new Text[MessageLog.Capacity];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = 90 + i * 48f;
            rows[i] = rt.CreateUiObject(RowName, card, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, y), new Vector2(440, 44)))
                .AddComponent<Text>(t =>
                {
                    UiStyle.AsLabel(t, "", 24, Color.White, TextAnchor.MiddleLeft);
                    t.Wrap = false;
                });
        }
        return card.AddComponent<MessageLogPanel>(p => p.Rows = rows);
    }

    /// <summary>
    /// The settings screen over <paramref name="pause"/>, opened by <paramref name="open"/>; BACK
    /// (or Escape) returns to the pause screen.
    /// </summary>
    public static SettingsPages BuildSettings(GameRuntime rt, GameObject canvas, GameObject pause, Button open)
    {
        var pages = SettingsScreen.Build(new MenuUi(rt), canvas, out var screen, out var back, inLevel: true);
        open.OnClick.AddListener(() =>
        {
            Click();
            // The card needs the room the native rectangle and the promotion banner take beside the pause card.
            AdSurfaces.NativeBannerHide();
            screen.SetActive(true);
        });
        back.OnClick.AddListener(() =>
        {
            Click();
            screen.SetActive(false);
            AdSurfaces.NativeBannerShow();
            // The pause screen takes the keys again, its focus on SETTINGS.
            if (pause.ActiveInHierarchy) rt.UI.SetFocus(open);
        });
        return pages;
    }

    private static void Click()
    {
        if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
    }
}
