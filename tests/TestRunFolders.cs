using System.Runtime.CompilerServices;

namespace TransitDrive.Tests;

/// <summary>
/// Keeps a test process, and every program it starts, out of the user's folders and out of the
/// shared temporary folder: before any test runs, the XDG folders, the home folder and the
/// temporary folder all point into one folder of this run's own, which goes when the process
/// ends. Compiled into every test project.
/// </summary>
internal static class TestRunFolders
{
    private const string Prefix = "td-tests-";

    public static readonly (string Variable, string Folder)[] Redirected =
    [
        ("XDG_CONFIG_HOME", "config"),
        ("XDG_STATE_HOME", "state"),
        ("XDG_DATA_HOME", "data"),
        ("XDG_CACHE_HOME", "cache"),
        ("HOME", "home"),
        ("TMPDIR", "tmp"),
    ];

    /// <summary>This run's folder, in the machine's temporary folder; empty until set up.</summary>
    public static string Root { get; private set; } = "";

    /// <summary>The temporary folder the process started with.</summary>
    public static string SharedTemp { get; private set; } = "";

#pragma warning disable CA2255 // A test assembly is nobody's library: this must run before the first test touches a folder.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Isolate()
    {
        SharedTemp = Path.GetTempPath();
        SweepAbandoned(SharedTemp);
        Root = Directory.CreateTempSubdirectory($"{Prefix}{Environment.ProcessId}-").FullName;
        foreach (var (variable, folder) in Redirected)
        {
            var path = Path.Combine(Root, folder);
            Directory.CreateDirectory(path);
            Environment.SetEnvironmentVariable(variable, path);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(Root);
    }

    /// <summary>Folders of earlier runs whose process is gone (killed before it could clean up).</summary>
    private static void SweepAbandoned(string temp)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(temp, Prefix + "*"))
            {
                var rest = Path.GetFileName(dir)[Prefix.Length..];
                var dash = rest.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(rest[..dash], out var pid) && !Directory.Exists($"/proc/{pid}")) Delete(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void Delete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

public sealed class TestRunFoldersTests
{
    [Fact]
    public void The_user_folders_home_and_temporary_folder_of_this_test_process_lie_in_a_folder_of_its_own()
    {
        var root = TestRunFolders.Root;
        Assert.StartsWith(Path.Combine(TestRunFolders.SharedTemp, "td-tests-"), root);
        foreach (var (variable, _) in TestRunFolders.Redirected)
            Assert.StartsWith(root + Path.DirectorySeparatorChar, Environment.GetEnvironmentVariable(variable) ?? "");
        Assert.StartsWith(root + Path.DirectorySeparatorChar, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        Assert.StartsWith(root + Path.DirectorySeparatorChar, Path.GetTempPath());
        Assert.StartsWith(root + Path.DirectorySeparatorChar, Directory.CreateTempSubdirectory("td-probe-").FullName);
    }
}
