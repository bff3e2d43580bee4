using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using Color = TransitDrive.Engine.Rendering.Color;

namespace TransitDrive.Game.FrontEnd;

/// <summary>
/// Builds the front end's UI in the look of the gameplay screens: dimmed full-screen panels with
/// a rounded card, bold titles with a shadow, rounded coloured buttons with a white label.
/// </summary>
public sealed class MenuUi(GameRuntime rt)
{
    public static readonly Color Dim = new(6, 10, 18, 175);
    public static readonly Color CardColor = new(22, 30, 46, 242);
    public static readonly Color CardBorder = new(92, 122, 172);
    public static readonly Color Gold = new(255, 214, 90);
    public static readonly Color Soft = new(200, 212, 230);
    public static readonly Color Faint = new(150, 164, 186);
    public static readonly Color Go = new(46, 160, 90);
    public static readonly Color Blue = new(50, 118, 210);
    public static readonly Color Orange = new(232, 140, 36);
    public static readonly Color Grey = new(88, 98, 116);
    public static readonly Color Red = new(200, 70, 60);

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
        screen.AddComponent<Panel>(p =>
        {
            p.Color = Dim;
            p.CornerRadius = 0;
        });
        screen.AddComponent<FocusScope>();
        card = Node(name + "Card", screen, r => r.Anchor(RectTransform.Anchors.Center, Vector2.Zero, cardSize));
        card.AddComponent<Panel>(p =>
        {
            p.Color = CardColor;
            p.BorderColor = CardBorder;
            p.BorderWidth = 3;
            p.CornerRadius = 22;
        });
        return screen;
    }

    public Text Title(GameObject card, string text, Color? color = null, float width = 660) =>
        Label(card, card.Name + "Title", text, 50, color ?? Gold, r => r.Anchor(RectTransform.Anchors.Top, new Vector2(0, 20), new Vector2(width, 68)));

    public Text Label(GameObject parent, string name, string text, float size, Color color, Action<RectTransform> layout,
        TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Node(name, parent, layout).AddComponent<Text>(t =>
        {
            t.Content = text;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Shadow = true;
            t.BestFit = true;
        });

    public Button Button(GameObject parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 34)
    {
        var go = Node(name, parent, r => r.Anchor(anchor, position, size));
        go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = 16;
        });
        var button = go.AddComponent<Button>();
        Label(go, name + "Label", label, fontSize, Color.White, r => r.Stretch(10, 4, 10, 4));
        return button;
    }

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
