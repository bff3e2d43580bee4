/*
 * Checks that SaveFolderLock lets one claim at a time hold a save folder. Take reports its outcome
 * through Claim on the returned object, which holds the folder until it is disposed, so the using
 * scopes decide when a folder is free again. Each test works in its own temporary folder.
 */
using TransitDrive.Engine.Storage;
using TransitDrive.Tests.Support;

namespace TransitDrive.Engine.Tests.Storage;

public sealed class SaveFolderLockTests
{
    [Fact]
    public void A_second_claim_on_a_held_folder_is_refused_until_the_first_lets_go()
    {
        using var folder = new TestFolder("save-lock-");
        // Not created here: Take has to make the folder itself.
        var saves = Path.Combine(folder.Path, "transit-drive");

        using (var first = SaveFolderLock.Take(saves))
        {
            Assert.Equal(SaveFolderClaim.Held, first.Claim);
            using var second = SaveFolderLock.Take(saves);
            Assert.Equal(SaveFolderClaim.InUse, second.Claim);
            Assert.False(second.IsHeld);
            // The refused claim takes nothing from the holder.
            using var third = SaveFolderLock.Take(saves);
            Assert.Equal(SaveFolderClaim.InUse, third.Claim);
        }

        // The block above has disposed all three claims, the holder last, so the folder is free
        // again.
        using var after = SaveFolderLock.Take(saves);
        Assert.Equal(SaveFolderClaim.Held, after.Claim);
        // The lock file is the only file that claiming and releasing put in the folder.
        Assert.Equal([SaveFolderLock.FileName], Directory.GetFiles(saves).Select(Path.GetFileName));
    }

    [Fact]
    public void Each_folder_has_its_own_lock()
    {
        using var folder = new TestFolder("save-lock-");
        using var one = SaveFolderLock.Take(Path.Combine(folder.Path, "one"));
        using var two = SaveFolderLock.Take(Path.Combine(folder.Path, "two"));

        Assert.True(one.IsHeld);
        Assert.True(two.IsHeld);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_reported_as_unavailable()
    {
        using var folder = new TestFolder("save-lock-");
        // A file where the folder should be: not even root can make the folder.
        File.WriteAllText(folder.File("taken"), "");

        using var claim = SaveFolderLock.Take(Path.Combine(folder.Path, "taken", "transit-drive"));

        Assert.Equal(SaveFolderClaim.Unavailable, claim.Claim);
        // The claim carries a reason for the player or the log, since no exception is thrown.
        Assert.NotEmpty(claim.Problem);
    }
}
