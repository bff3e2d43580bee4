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
        // The process's own variables are left alone: other tests run meanwhile and save where they point.
        string Resolve(string? value) =>
            UserFolders.Resolve(name => name == variable ? value : "/srv/wrong-variable", "/home/player", variable, fallback);
        var expectedFallback = Path.Combine(["/home/player", .. fallback, "transit-drive"]);

        Assert.Equal("/srv/elsewhere/transit-drive", Resolve("/srv/elsewhere"));
        // A relative value is not a base folder by the XDG rules; nor is an empty or missing one.
        foreach (var ignored in new[] { "relative/path", "", null })
            Assert.Equal(expectedFallback, Resolve(ignored));

        // The folder the game uses follows the variable as this process has it.
        Assert.Equal(Path.Combine(Environment.GetEnvironmentVariable(variable)!, "transit-drive"), Folder(variable));
    }
}
