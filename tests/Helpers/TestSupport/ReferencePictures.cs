namespace TransitDrive.Tests.Support;

/// <summary>
/// How far a screenshot may stray from its reference: pixels may differ by up to
/// <see cref="Tolerance"/> in any channel, and at most <see cref="Budget"/> pixels by more. Pixels in
/// <see cref="Masks"/> (what moves with real time and cannot be repeated) are left out, except
/// those in <see cref="Kept"/>.
/// </summary>
public sealed record ShotRule(int Tolerance, int Budget, IReadOnlyList<PixelRect>? Masks = null, IReadOnlyList<PixelRect>? Kept = null)
{
    public bool IsMasked(int x, int y) =>
        Masks?.Any(m => m.Contains(x, y)) == true && Kept?.Any(k => k.Contains(x, y)) != true;
}

/// <summary>
/// Screenshots checked against pictures kept in the repository. A picture that differs is saved
/// with its difference picture under <paramref name="failureFolder"/>; with
/// <c>TRANSIT_DRIVE_UPDATE_REFERENCES=1</c> the shots that do not pass (or have no reference yet)
/// are written over the references instead.
/// </summary>
/// <param name="update">Write the shots over the references; by default, when the variable says so.</param>
public sealed class ReferencePictures(string referenceFolder, string failureFolder, bool? update = null)
{
    public const string UpdateVariable = "TRANSIT_DRIVE_UPDATE_REFERENCES";

    public bool Updating { get; } = update ?? Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    public string FailureFolder => failureFolder;

    /// <summary>Null when the shot passes (or has just become the reference); otherwise what differs and where the pictures went.</summary>
    public string? Check(string shotPath, ShotRule rule) => Check(shotPath, rule, out _);

    /// <param name="difference">How the shot differs from its reference, when both could be compared.</param>
    public string? Check(string shotPath, ShotRule rule, out PictureDifference? difference)
    {
        var problem = Compare(shotPath, rule, out difference);
        if (problem is null || !Updating) return problem;
        // Only the shots that no longer pass are taken in, so a regeneration changes no picture that did not change.
        Directory.CreateDirectory(referenceFolder);
        File.Copy(shotPath, Path.Combine(referenceFolder, Path.GetFileName(shotPath)), overwrite: true);
        TestFolder.Delete(failureFolder);
        return null;
    }

    private string? Compare(string shotPath, ShotRule rule, out PictureDifference? difference)
    {
        difference = null;
        var name = Path.GetFileName(shotPath);
        var reference = Path.Combine(referenceFolder, name);
        if (!File.Exists(reference))
            return $"{name}: no reference picture in {referenceFolder} (make it with {UpdateVariable}=1); the shot is in {Keep(shotPath)}";
        var expected = PictureDiff.Load(reference);
        var actual = PictureDiff.Load(shotPath);
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            return $"{name}: {actual.Width}x{actual.Height}, the reference is {expected.Width}x{expected.Height}; the shot is in {Keep(shotPath)}";
        var d = PictureDiff.Compare(expected, actual, rule.Tolerance, rule.IsMasked);
        difference = d;
        if (d.Differing <= rule.Budget) return null;
        var kept = Keep(shotPath);
        var diff = Path.Combine(failureFolder, Path.GetFileNameWithoutExtension(name) + ".diff.png");
        PictureDiff.SaveDifference(expected, actual, rule.Tolerance, diff, rule.IsMasked);
        return $"{name}: {d.Differing} pixels differ by more than {rule.Tolerance} (at most {rule.Budget} may; largest {d.Worst}, mean {d.Mean:F3}); see {kept} and {diff}";
    }

    private string Keep(string shotPath)
    {
        Directory.CreateDirectory(failureFolder);
        var kept = Path.Combine(failureFolder, Path.GetFileName(shotPath));
        File.Copy(shotPath, kept, overwrite: true);
        return kept;
    }
}
