/*
 * Event data for an earned reward: its type and its amount.
 */
namespace TransitDrive.Sdk.Platform.AdMob;

public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
