using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.Ads;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// Builds the front end's UI in the house style (<see cref="UiStyle"/>): dimmed full-screen
/// panels with a rounded card, bold titles with a shadow, rounded coloured buttons with a white
/// label. Cards keep out of the banners' places.
/// </summary>
public sealed class MenuUi(GameRuntime rt)
{
    public static readonly Color Dim = UiStyle.Dim;
    public static readonly Color CardColor = UiStyle.Card;
    public static readonly Color CardBorder = UiStyle.CardBorder;
    public static readonly Color Gold = UiStyle.Gold;
    public static readonly Color Soft = UiStyle.Soft;
    public static readonly Color Faint = UiStyle.Faint;
    public static readonly Color Go = UiStyle.Go;
    public static readonly Color Blue = UiStyle.Blue;
    public static readonly Color Orange = UiStyle.Orange;
    public static readonly Color Grey = UiStyle.Grey;
    public static readonly Color Red = UiStyle.Red;

    /// <summary>The name of the area inside a screen that its card is centred in.</summary>
    public const string CardAreaName = "CardArea";

    // The menu shows the two banners but never the native rectangle.
    private readonly AdMargins _margins = AdPlaces.Reserved(rt, nativeRect: false).Grow(UiStyle.Gap);

    public GameRuntime Runtime => rt;

    public GameObject Node(string name, GameObject parent, Action<RectTransform> layout, bool active = true) =>
        rt.CreateUiObject(name, parent, layout, active);

    /// <summary>
    /// A full-screen panel that dims and blocks what lies beneath, with a card in the middle;
    /// the panel is a focus scope of its own.
    /// </summary>
    public GameObject Screen(GameObject parent, string name, Vector2 cardSize, out GameObject card, bool active = false)
    {
        var screen = Node(name, parent, r => r.Stretch(), active);
        screen.AddComponent<Panel>(UiStyle.AsShade);
        screen.AddComponent<FocusScope>();
        var m = _margins;
        var area = Node(CardAreaName, screen, r => r.Stretch(m.Left, m.Top, m.Right, m.Bottom));
        card = Node(name + "Card", area, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, cardSize));
        card.AddComponent<Panel>(UiStyle.AsCard);
        return screen;
    }

    public Text Title(GameObject card, string text, Color? color = null, float width = 660) =>
        Label(card, card.Name + "Title", text, UiStyle.TitleSize, color ?? Gold,
            r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 20), new Vector2(width, 68)));

    public Text Label(GameObject parent, string name, string text, float size, Color color, Action<RectTransform> layout,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Node(name, parent, layout).AddComponent<Text>(t => UiStyle.AsLabel(t, text, size, color, alignment));

    public Button Button(GameObject parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = UiStyle.ButtonTextSize) =>
        rt.CreateLabelledButton(name, parent, r => r.Anchor(anchor, position, size), i => UiStyle.AsButtonFace(i, color),
            t => UiStyle.AsLabel(t, label, fontSize, Color.White), r => r.Stretch(10, 4, 10, 4), name + "Label");

    /// <summary>A button showing a picture instead of a coloured face.</summary>
    public Button PictureButton(GameObject parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, out Image image)
    {
        var go = Node(name, parent, r => r.Anchor(anchor, position, size));
        image = go.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.PreserveAspect = true;
        });
        return go.AddComponent<Button>();
    }

    public Image Picture(GameObject parent, string name, Sprite sprite, Action<RectTransform> layout, bool raycast = false) =>
        Node(name, parent, layout).AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.RaycastTarget = raycast;
        });

    /// <summary>The backdrop picture across the whole parent.</summary>
    public Image Backdrop(GameObject parent, string name = "Backdrop") =>
        Picture(parent, name, MenuArt.BackdropPicture, r => r.Stretch(), raycast: true);
}
