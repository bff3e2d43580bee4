/*
 * Checks that UserFolders takes each base folder from its XDG variable when that holds an absolute
 * path, and from the home folder otherwise, adding transit-drive in both cases.
 */
using TransitDrive.Engine.Storage;

namespace TransitDrive.Engine.Tests.Storage;

public class UserFoldersTests
{
    public static TheoryData<string, string[]> Folders => new()
    {
        { "XDG_CONFIG_HOME", [".config"] },
        { "XDG_STATE_HOME", [".local", "state"] },
        { "XDG_DATA_HOME", [".local", "share"] },
    };

    /// <summary>
    /// The last arm takes any other name as the data folder, so a new row in Folders needs an arm
    /// of its own here.
    /// </summary>
    private static string Folder(string variable) => variable switch
    {
        "XDG_CONFIG_HOME" => UserFolders.Config(),
        "XDG_STATE_HOME" => UserFolders.State(),
        _ => UserFolders.Data(),
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_folder_is_under_its_own_variable_or_its_place_in_the_home_folder(string variable, string[] fallback)
    {
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails. A null here means the variable was not set,
        // and restoring null removes it again.
        var saved = Environment.GetEnvironmentVariable(variable);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var expectedFallback = Path.Combine([home, .. fallback, "transit-drive"]);
        try
        {
            Environment.SetEnvironmentVariable(variable, "/srv/elsewhere");
            Assert.Equal("/srv/elsewhere/transit-drive", Folder(variable));
            // A relative value is not a base folder by the XDG rules; nor is an empty one.
            foreach (var ignored in new[] { "relative/path", "" })
            {
                Environment.SetEnvironmentVariable(variable, ignored);
                Assert.Equal(expectedFallback, Folder(variable));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(variable, saved);
        }
    }
}
