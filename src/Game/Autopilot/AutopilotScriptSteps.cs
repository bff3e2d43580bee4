using TransitDrive.Engine.Hosting;

namespace TransitDrive.Game.Autopilot;

/// <summary>
/// The script step <c>autopilot on</c> / <c>autopilot off</c>: levels started while it is on
/// drive themselves (the objective's OK included) and end on their end screen, where the
/// script takes over again; levels started while it is off are the script's to play.
/// </summary>
public sealed class AutopilotScriptSteps : IScriptSteps
{
    public const string Verb = "autopilot";

    /// <summary>The session the steps switch; given before the script runs.</summary>
    public AutopilotSession? Session { get; set; }

    /// <summary>True once a script read with these steps used them.</summary>
    public bool Used { get; private set; }

    public IReadOnlyCollection<string> Verbs { get; } = [Verb];

    public string? Check(string verb, string arguments)
    {
        if (arguments is not ("on" or "off")) return "expected 'autopilot on' or 'autopilot off'";
        Used = true;
        return null;
    }

    public string? Run(string verb, string arguments)
    {
        if (Session is null) return "no autopilot in this run";
        Session.Enabled = arguments == "on";
        return null;
    }
}
