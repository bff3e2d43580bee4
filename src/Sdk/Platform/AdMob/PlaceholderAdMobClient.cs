/*
 * Creates placeholder banners, interstitials and rewarded ads, and gives them the services they
 * share. Each ad keeps a reference to this client and sends its loads through Load, which asks the
 * runtime's ad simulation for a result. Events raised by showing or closing full-screen ads go
 * through Post, which hands them to the runtime's main-thread queue.
 */
using System.Numerics;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.UI;

namespace TransitDrive.Sdk.Platform.AdMob;

/// <summary>
/// The desktop stand-in for AdMob: loads finish after the simulated delay, ads are drawn as
/// marked placeholders, and every event reaches its handlers on the main thread.
/// </summary>
public sealed class PlaceholderAdMobClient(GameRuntime runtime) : IAdMobClient
{
    public const string NetworkName = "AdMob";

    internal GameRuntime Runtime { get; } = runtime;

    public bool IsInitialized { get; private set; }
    public string? AppId { get; private set; }

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
    }

    /// <summary>
    /// A null size falls back to the 320 by 50 Banner.
    /// </summary>
    public IBannerView CreateBannerView(string adUnitId, AdSize? size, AdPosition position, string label) =>
        new PlaceholderBannerView(this, adUnitId, size ?? AdSize.Banner, position, label);

    public IInterstitialAd CreateInterstitialAd(string adUnitId) => new PlaceholderInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new PlaceholderRewardedAd(this, adUnitId);

    /// <summary>
    /// The simulation settles the fill during this call; only the callback waits for the load
    /// delay.
    /// </summary>
    internal void Load(string unit, Action<bool> complete) =>
        AdNetworkSimulation.For(Runtime).ScheduleLoad(Runtime, NetworkName, unit, complete);

    internal void Post(Action action) => Runtime.MainThread.Post(action);

    /// <summary>
    /// Center and any undefined value share the default arm.
    /// </summary>
    internal static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => RectTransform.Anchors.Top,
        AdPosition.Bottom => RectTransform.Anchors.Bottom,
        AdPosition.TopLeft => RectTransform.Anchors.TopLeft,
        AdPosition.TopRight => RectTransform.Anchors.TopRight,
        AdPosition.BottomLeft => RectTransform.Anchors.BottomLeft,
        AdPosition.BottomRight => RectTransform.Anchors.BottomRight,
        _ => RectTransform.Anchors.Center,
    };
}
