/*
 * Builds a two-column panel of test buttons, each of which calls one ad or cross-promotion
 * operation and reports the outcome as a line of text. The table behind Actions pairs each button
 * with a delegate, and BuildButtons turns that table into buttons whose clicks run the delegates.
 * A delegate goes through Ads, Promo or PromoBanner, which look up their singleton at the moment
 * of the click and raise Status either with a "not in the scene" line or with the success line.
 * Rewards come back separately through OnReward, so subscribe to Status before the buttons are
 * used or those lines are lost.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;
using TransitDrive.Sdk.CrossPromo;

namespace TransitDrive.Sdk.Ads;

/// <summary>
/// The SDK's example: one button per ad operation at sample placements, plus the cross-promotion
/// icons and banner. The game does not use it; the demonstration scene places it with
/// <see cref="BuildButtons"/>.
/// </summary>
public sealed class ZarnAllPluginsDemo : Behaviour
{
    /// <summary>
    /// BuildButtons works out its column and row steps from this size plus the spacing, so changing
    /// either one moves the whole grid.
    /// </summary>
    public static readonly Vector2 ButtonSize = new(250, 52);
    public const float ButtonSpacing = 10f;

    /// <summary>
    /// Read inside the button's delegate at each click, so a placement changed after BuildButtons
    /// still takes effect on the next press.
    /// </summary>
    public PlaceholderName InterstitialPlacement { get; set; } = PlaceholderName.MainMenuPlay;
    public PlaceholderName RewardedPlacement { get; set; } = PlaceholderName.MainMenuRewarded;

    /// <summary>Rewards received so far; the callback only ever comes on completion.</summary>
    public int RewardCount { get; private set; }

    /// <summary>Raised with a short line for the screen whenever a button acts or a reward arrives.</summary>
    public event Action<string>? Status;

    /// <summary>The buttons, by object name, and what each does.</summary>
    public IReadOnlyList<(string Name, string Label, Action Act)> Actions => _actions ??=
    [
        ("ShowBanner1Button", "Show banner 1", () => Ads(m => m.showBanner(), "Banner 1 shown")),
        ("HideBanner1Button", "Hide banner 1", () => Ads(m => m.hideBanner(), "Banner 1 hidden")),
        ("ShowBanner2Button", "Show banner 2", () => Ads(m => m.showBanner2(), "Banner 2 shown")),
        ("HideBanner2Button", "Hide banner 2", () => Ads(m => m.hideBanner2(), "Banner 2 hidden")),
        ("ShowNativeRectButton", "Show native rect", () => Ads(m => m.showNativeRect(), "Native rectangle shown")),
        ("HideNativeRectButton", "Hide native rect", () => Ads(m => m.hideNativeRect(), "Native rectangle hidden")),
        ("ShowInterstitialButton", "Interstitial",
            () => Ads(m => m.ShowInterstitial(InterstitialPlacement), $"Interstitial asked at {InterstitialPlacement}")),
        ("ShowRewardedButton", "Rewarded video",
            () => Ads(m => m.ShowRewardedVideo(RewardedPlacement, OnReward), $"Rewarded video asked at {RewardedPlacement}")),
        ("ShowIconsButton", "Show promo icons", () => Promo(c => c.ShowIcons(ScreeName.MainMenu), "Cross-promotion icons shown")),
        ("HideIconsButton", "Hide promo icons", () => Promo(c => c.HideIcons(), "Cross-promotion icons hidden")),
        ("ShowPromoBannerButton", "Show promo banner", () => PromoBanner(b => b.ShowCrossPromoBanner(), "Cross-promotion banner shown")),
        ("HidePromoBannerButton", "Hide promo banner", () => PromoBanner(b => b.HideCrossPromoBanner(), "Cross-promotion banner hidden")),
    ];

    /// <summary>
    /// Filled on the first read of Actions and kept, so later reads return the same list. The
    /// delegates capture this instance, which an instance field initialiser could not do.
    /// </summary>
    private IReadOnlyList<(string, string, Action)>? _actions;

    /// <summary>Builds the buttons in two columns under <paramref name="parent"/>, top-centred, and returns them.</summary>
    public IReadOnlyList<Button> BuildButtons(RectTransform parent)
    {
        // Checked first, so a null parent throws before any button has been created.
        ArgumentNullException.ThrowIfNull(parent);
        var buttons = new List<Button>();
        for (var i = 0; i < Actions.Count; i++)
        {
            var (name, label, act) = Actions[i];
            // Even entries go left and odd ones right, so the order of the table decides which
            // buttons sit side by side: each Show entry is followed by its Hide.
            var column = i % 2;
            var row = i / 2;
            // The x offset is half a step either side of centre: (0 - 0.5) * 260 = -130 and (1 -
            // 0.5) * 260 = 130, leaving a gap of 10 between buttons 250 wide. The y offset is 10
            // for row 0, then grows by 62 a row, reaching 320 for row 5. The face colour depends
            // on the object name starting with "Hide", so renaming an entry can recolour it.
            var button = Runtime.CreateLabelledButton(name, parent.GameObject,
                r => r.Anchor(RectTransform.Anchors.Top,
                    new Vector2((column - 0.5f) * (ButtonSize.X + ButtonSpacing), ButtonSpacing + row * (ButtonSize.Y + ButtonSpacing)),
                    ButtonSize),
                img => UiStyle.AsButtonFace(img, name.StartsWith("Hide", StringComparison.Ordinal) ? UiStyle.Grey : UiStyle.Blue),
                t => UiStyle.AsLabel(t, label, 24, UiStyle.Text), r => r.Stretch(8, 0, 8, 0));
            button.OnClick.AddListener(act);
            buttons.Add(button);
        }
        return buttons;
    }

    private void OnReward(string adState, string adTag)
    {
        // Counted before the line is built, so the first reward reads "(1)".
        RewardCount++;
        var line = $"Reward received ({RewardCount}): {adState} / {adTag}";
        Runtime.Log.Info("ZarnAllPluginsDemo: " + line);
        Status?.Invoke(line);
    }

    private void Ads(Action<ZarnAdsManager> act, string what)
    {
        // Looked up on every press rather than stored, so a manager that appears or goes away
        // after the buttons were built is noticed.
        var ads = ZarnAdsManager.Instance;
        if (ads is null)
        {
            Status?.Invoke("No ads manager in the scene");
            return;
        }
        act(ads);
        // Raised once the call returns, so the line confirms the request, not that an ad is on
        // screen; if the call throws, no line is sent.
        Status?.Invoke(what);
    }

    private void Promo(Action<CrossPromoClientController> act, string what)
    {
        var icons = CrossPromoClientController.Instance;
        if (icons is null)
        {
            Status?.Invoke("No cross-promotion icons in the scene");
            return;
        }
        act(icons);
        Status?.Invoke(what);
    }

    private void PromoBanner(Action<CrossPromoBanner> act, string what)
    {
        var banner = CrossPromoBanner.Instance;
        if (banner is null)
        {
            Status?.Invoke("No cross-promotion banner in the scene");
            return;
        }
        act(banner);
        Status?.Invoke(what);
    }
}
