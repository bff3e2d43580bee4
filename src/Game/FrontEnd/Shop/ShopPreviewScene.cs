/*
 * Sets up a scene holding just the vehicle shop, for opening it without going through the menu.
 * Build lays a plain base with an open button at the bottom, then the shop and a hidden loading
 * cover over it, and gives a MenusManager the two objects it works with here. The shop takes the
 * menu when it is built, while the menu needs the shop's panel, so the menu is added first and its
 * fields are filled afterwards.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Game.LevelPlay;
using TransitDrive.Game.Scenes;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd.Shop;

/// <summary>
/// The vehicle shop on its own, open as the menu opens it once a level is chosen (the level in
/// <see cref="Constants.currentLevel"/>); its play button loads that level. Closed, it leaves a
/// button that opens it again.
/// </summary>
public static class ShopPreviewScene
{
    public const string Name = "ShopPreview";
    public const string CanvasName = "ShopPreviewCanvas";
    public const string OpenShopButton = "OpenShopButton";

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, rt => Build(rt));

    public static ShopScreens Build(GameRuntime rt)
    {
        // Set here so the scene runs at normal speed whatever the time scale was before.
        rt.Time.TimeScale = 1f;
        var canvas = rt.CreateCanvas(CanvasName);

        var under = rt.CreateUiObject("ShopPreviewBase", canvas, r => r.Stretch());
        under.AddComponent<Panel>(p =>
        {
            p.Color = new Color(18, 26, 42);
            p.CornerRadius = 0;
        });
        var openButton = rt.CreateLabelledButton(OpenShopButton, under, r => r.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 90)),
            i =>
            {
                i.Color = new Color(50, 118, 210);
                i.CornerRadius = 16;
            },
            t =>
            {
                t.Content = "OPEN SHOP";
                t.FontSize = 36;
                t.Shadow = true;
            }, r => r.Stretch(8, 4, 8, 4), OpenShopButton + "Label");

        // Gives the keys and the gamepad a button to start from when the shop is closed.
        under.AddComponent<FocusScope>(f => f.Default = openButton);

        var menu = canvas.AddComponent<MenusManager>();
        var shop = ShopScreens.Build(rt, canvas, menu);
        // Created after the shop, as its later sibling, so it covers the shop when shown.
        var loading = rt.CreateUiObject("LoadingImage", canvas, r => r.Stretch(), active: false);
        loading.AddComponent<Panel>(p =>
        {
            p.Color = new Color(12, 16, 26);
            p.CornerRadius = 0;
        });
        rt.CreateUiObject("LoadingText", loading, r => r.Stretch()).AddComponent<Text>(t =>
        {
            t.Content = "LOADING...";
            t.FontSize = 56;
            t.Color = new Color(255, 214, 90);
        });
        menu._shopScreen = shop.Panel;
        menu._LoadingImage = loading;
        openButton.OnClick.AddListener(() => shop.Panel.SetActive(true));
        canvas.AddComponent<PreviewMusic>();
        // The panel is built switched off and goes on last, when the menu's fields and the
        // listeners are in place.
        shop.Panel.SetActive(true);
        return shop;
    }
}
