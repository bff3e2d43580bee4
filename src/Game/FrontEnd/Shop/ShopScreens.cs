using System.Globalization;
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>
/// The shop panel the main menu opens once a level is chosen. For now it only offers to play
/// the chosen level or to go back.
/// </summary>
public sealed class ShopScreens
{
    public const string PanelName = "_shopScreen";
    public const string PlayButtonName = "ShopPlayButton";
    public const string BackButtonName = "ShopBackButton";

    private ShopScreens(GameObject panel) => Panel = panel;

    /// <summary>The shop's panel, inactive until the menu opens it.</summary>
    public GameObject Panel { get; }

    public static ShopScreens Build(GameRuntime rt, GameObject canvas, MenusManager menu)
    {
        var ui = new MenuUi(rt);
        var panel = ui.Screen(canvas, PanelName, new Vector2(640, 360), out var card);
        ui.Title(card, "READY TO DRIVE?");
        var level = ui.Label(card, "ShopLevelText", "", 32, MenuUi.Soft, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 110), new Vector2(560, 60)));
        panel.AddComponent<ShopLevelCaption>(c => c.Caption = level);
        var play = ui.Button(card, PlayButtonName, "PLAY", MenuUi.Go, RectTransform.Anchors.Bottom, new Vector2(130, -50), new Vector2(220, 84));
        var back = ui.Button(card, BackButtonName, "BACK", MenuUi.Grey, RectTransform.Anchors.Bottom, new Vector2(-130, -50), new Vector2(220, 84));
        play.OnClick.AddListener(() =>
        {
            if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
            menu.LoadGamePlay();
        });
        // Back to the level selection beneath, which keeps the promotion icons hidden.
        back.OnClick.AddListener(() =>
        {
            if (SoundController.instance is { IsAlive: true } sound) sound.playNormalClickSound();
            panel.SetActive(false);
        });
        var scope = panel.GetComponent<FocusScope>()!;
        scope.Default = play;
        scope.Cancel = back;
        return new ShopScreens(panel);
    }
}

/// <summary>Names the chosen level each time the shop opens.</summary>
public sealed class ShopLevelCaption : Behaviour
{
    public Text? Caption { get; set; }

    protected override void OnEnable()
    {
        if (Caption is not null) Caption.Content = "Level " + (Constants.currentLevel + 1).ToString(CultureInfo.InvariantCulture);
    }
}
