namespace TransitDrive.Sdk.Ads;

/// <summary>The reward callback; called only when a rewarded video has completed.</summary>
public delegate void OnRewardedComplete(string adState, string adTag);
