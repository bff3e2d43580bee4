namespace TransitDrive.Engine.Storage;

/// <summary>
/// The game's own folders under the user's XDG base folders: settings and saves under config,
/// the log under state, records under data, each with its usual place under the home folder.
/// </summary>
public static class UserFolders
{
    public const string AppFolderName = "transit-drive";

    /// <summary><c>$XDG_CONFIG_HOME/transit-drive</c>, or <c>~/.config/transit-drive</c>.</summary>
    public static string Config() => Resolve(Environment.GetEnvironmentVariable, Home(), "XDG_CONFIG_HOME", ".config");

    /// <summary><c>$XDG_STATE_HOME/transit-drive</c>, or <c>~/.local/state/transit-drive</c>.</summary>
    public static string State() => Resolve(Environment.GetEnvironmentVariable, Home(), "XDG_STATE_HOME", ".local", "state");

    /// <summary><c>$XDG_DATA_HOME/transit-drive</c>, or <c>~/.local/share/transit-drive</c>.</summary>
    public static string Data() => Resolve(Environment.GetEnvironmentVariable, Home(), "XDG_DATA_HOME", ".local", "share");

    internal static string Resolve(Func<string, string?> environment, string home, string variable, params string[] fallback)
    {
        var baseFolder = environment(variable);
        // The XDG rules say a relative value is invalid and must be ignored.
        if (string.IsNullOrEmpty(baseFolder) || !Path.IsPathRooted(baseFolder))
            baseFolder = Path.Combine([home, .. fallback]);
        return Path.Combine(baseFolder, AppFolderName);
    }

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
