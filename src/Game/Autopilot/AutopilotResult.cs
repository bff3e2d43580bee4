using System.Globalization;

namespace TransitDrive.Game.Autopilot;

/// <summary>How one autopilot attempt ended, with the values the preference store held as the end screen appeared.</summary>
public sealed record AutopilotResult(int Level, AutopilotOutcome Outcome, int Limit, int Remaining, int Coins, int Unlocked)
{
    public bool Completed => Outcome == AutopilotOutcome.Complete;

    /// <summary>The one line the program prints for the attempt.</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"result level={Level} outcome={(Completed ? "complete" : "failed")} limit={Limit} remaining={Remaining} coins={Coins} unlocked={Unlocked}");
}
