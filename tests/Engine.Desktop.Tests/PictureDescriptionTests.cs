/*
 * Runs a small menu without a window and compares the keys that UiRenderer.Describe fills in for
 * successive frames. Each test gets its frames through Frame, which advances the runtime before
 * describing its UI. Equal keys stand for an unchanged picture, and the returned flag tells
 * whether the picture is still at all. The tests cover both directions: idle frames must agree,
 * and each listed change must alter the key.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using EngineColor = TransitDrive.Engine.Rendering.Color;
using EngineImage = TransitDrive.Engine.UI.Image;
using EngineTexture = TransitDrive.Engine.Rendering.Texture2D;

namespace TransitDrive.Engine.Desktop.Tests;

/// <summary>
/// The window leaves an unchanged picture on screen instead of drawing it again, so whatever
/// changes what the UI draws must change the picture's description.
/// </summary>
public sealed class PictureDescriptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("td-picture-").FullName;
    private readonly GameRuntime _rt;
    private readonly EngineImage _picture;
    private readonly Text _label;
    private readonly Panel _card;
    /// <summary>
    /// Kept as a field so that a test can repaint the pixels behind the sprite already on screen.
    /// </summary>
    private readonly EngineTexture _texture = new(4, 4);

    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so changes made in one case
    /// never carry over into the next. The card is created first, ahead of the picture and the
    /// label under the same canvas.
    /// </summary>
    public PictureDescriptionTests()
    {
        _rt = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json") });
        var canvas = _rt.CreateCanvas("Menu");
        _card = _rt.CreateUiObject("Card", canvas, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(20, 20), new Vector2(400, 300)))
            .AddComponent<Panel>(p => p.BorderColor = EngineColor.White);
        _picture = _rt.CreateUiObject("Picture", canvas, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(40, 40), new Vector2(100, 100)))
            .AddComponent<EngineImage>(i => i.Sprite = new Sprite(_texture));
        _label = _rt.CreateUiObject("Label", canvas, r => r.Anchor(RectTransform.Anchors.TopLeft, new Vector2(40, 160), new Vector2(300, 60)))
            .AddComponent<Text>(t => t.Content = "PLAY");
    }

    public void Dispose()
    {
        // The runtime goes first, while the folder holding its preferences path still exists.
        _rt.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Runs one frame of a sixtieth of a second, then describes the UI as that frame left it. The
    /// list is new on each call and copied to an array, so an earlier key stays intact for
    /// comparison.
    /// </summary>
    private (bool Still, long[] Key) Frame()
    {
        _rt.RunFrame(1f / 60f);
        var key = new List<long>();
        return (UiRenderer.Describe(_rt.UI, key), key.ToArray());
    }

    [Fact]
    public void Frames_that_change_nothing_describe_the_same_still_picture()
    {
        var first = Frame();
        var second = Frame();
        Assert.True(first.Still && second.Still);
        Assert.Equal(first.Key, second.Key);
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("moved")]
    [InlineData("resized window")]
    [InlineData("hidden")]
    [InlineData("text")]
    [InlineData("font size")]
    [InlineData("shadow")]
    [InlineData("picture repainted")]
    [InlineData("other picture")]
    [InlineData("part of the picture")]
    [InlineData("fill")]
    [InlineData("rounded corners")]
    [InlineData("border colour")]
    [InlineData("drawing order")]
    public void Every_change_to_what_is_drawn_changes_the_description(string change)
    {
        // The key must be taken before the switch, as it is the baseline for the single change
        // that follows.
        var before = Frame();
        // There is no default case: a misspelt name would change nothing and fail at the last
        // assertion.
        switch (change)
        {
            case "colour": _picture.Color = new EngineColor(10, 200, 30); break;
            case "moved": _picture.GetComponent<RectTransform>()!.AnchoredPosition += new Vector2(1, 0); break;
            case "resized window": _rt.UI.ScreenSize = new Vector2(1000, 700); break;
            case "hidden": _label.GameObject.SetActive(false); break;
            // The same length as "PLAY", so a key built from the character count alone would not
            // pass.
            case "text": _label.Content = "PLAN"; break;
            case "font size": _label.FontSize += 1; break;
            case "shadow": _label.Shadow = true; break;
            // Same texture object and size, with one pixel different; MarkChanged announces the
            // edit.
            case "picture repainted": _texture.SetPixel(1, 1, new EngineColor(255, 0, 0)); _texture.MarkChanged(); break;
            // The new texture is also 4 by 4, so only its identity sets it apart, not its
            // dimensions.
            case "other picture": _picture.OverrideSprite = new Sprite(new EngineTexture(4, 4)); break;
            case "part of the picture": _picture.Sprite = new Sprite(_texture, new Rect(0, 0, 2, 2)); break;
            case "fill": _picture.Filled = true; _picture.FillAmount = 0.5f; break;
            case "rounded corners": _card.CornerRadius = 3; break;
            case "border colour": _card.BorderColor = new EngineColor(0, 0, 0); break;
            // Moves the card from first to last among its siblings without touching its size,
            // place or colours.
            case "drawing order": _card.Transform.SetAsLastSibling(); break;
        }
        var after = Frame();
        // A single change must not make the picture count as moving: the frame after it is still,
        // just with another key.
        Assert.True(after.Still, change);
        Assert.False(before.Key.SequenceEqual(after.Key), $"'{change}' left the description as it was");
    }

    [Fact]
    public void A_scene_view_moves_by_itself_so_the_picture_is_never_still()
    {
        // Only the flag is checked here, on the very first frame, since a view that moves by
        // itself rules out stillness whatever the key holds.
        _rt.CreateUiObject("View", _rt.Find("Menu")!, r => r.Stretch()).AddComponent<SceneView>();
        Assert.False(Frame().Still);
    }
}
