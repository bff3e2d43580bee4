namespace TransitDrive.Engine.Hosting;

/// <summary>
/// Steps a program adds to the script language: checked as the script is read, run in their
/// turn like the built-in ones (each at once, within one frame).
/// </summary>
public interface IScriptSteps
{
    /// <summary>The verbs it adds, in lower case.</summary>
    IReadOnlyCollection<string> Verbs { get; }

    /// <summary>Why <paramref name="arguments"/> do not fit <paramref name="verb"/>, or null when they do.</summary>
    string? Check(string verb, string arguments);

    /// <summary>Runs the step; why it failed, or null.</summary>
    string? Run(string verb, string arguments);
}
