/*
 * Tests the check of a screenshot against its reference picture, on small pictures drawn on the
 * spot. Each test has its own temporary folder with `refs` for the references, `shots` for the new
 * pictures and `failed` for what a failing check leaves behind. Write draws both sides,
 * ReferencePictures.Check compares them under a ShotRule, and null means the shot passed while a
 * string tells the problem. The expected counts all follow from the 100 pixels of the block that
 * Write makes lighter.
 */
using StbImageWriteSharp;
using TransitDrive.Tests.Support;

namespace TransitDrive.EndToEnd.Tests;

public class ReferencePicturesTests
{
    private const int W = 64, H = 48;

    /// <summary>A grey picture with a block of 10×10 pixels at (20, 10) lighter by <paramref name="lighter"/>.</summary>
    private static void Write(string path, int lighter)
    {
        var pixels = new byte[W * H * 3];
        for (var y = 0; y < H; y++)
        for (var x = 0; x < W; x++)
        for (var c = 0; c < 3; c++)
            pixels[(y * W + x) * 3 + c] = (byte)(90 + (x is >= 20 and < 30 && y is >= 10 and < 20 ? lighter : 0));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var s = File.Create(path);
        new ImageWriter().WritePng(pixels, W, H, StbImageWriteSharp.ColorComponents.RedGreenBlue, s);
    }

    /// <summary>
    /// Both limits are inclusive: a difference of 8 does not count against a tolerance of 8, while
    /// 9 makes all 100 block pixels count, which a budget of 100 still allows and 99 does not.
    /// </summary>
    [Theory]
    [InlineData(8, 0, true)]     // within the tolerance
    [InlineData(9, 100, true)]   // 100 pixels past it, and 100 may
    [InlineData(9, 99, false)]
    [InlineData(40, 0, false)]
    public void A_shot_passes_within_the_tolerance_and_the_budget(int lighter, int budget, bool passes)
    {
        using var folder = new TestFolder("td-refs-");
        Write(folder.File("refs/shot.png"), 0);
        Write(folder.File("shots/shot.png"), lighter);
        var problem = new ReferencePictures(folder.File("refs"), folder.File("failed"), update: false)
            .Check(folder.File("shots/shot.png"), new ShotRule(8, budget));
        Assert.Equal(passes, problem is null);
        // Only a failing check may create the folder, so its presence alone tells that something
        // failed.
        Assert.Equal(passes, !Directory.Exists(folder.File("failed")));
    }

    [Fact]
    public void A_shot_that_differs_is_kept_with_a_difference_picture_named_in_the_failure()
    {
        using var folder = new TestFolder("td-refs-");
        Write(folder.File("refs/shot.png"), 0);
        Write(folder.File("shots/shot.png"), 20);

        var problem = new ReferencePictures(folder.File("refs"), folder.File("failed"), update: false)
            .Check(folder.File("shots/shot.png"), new ShotRule(8, 0));

        Assert.NotNull(problem);
        Assert.Contains("100 pixels differ by more than 8", problem);
        Assert.Contains(folder.File("failed/shot.png"), problem);
        Assert.Contains(folder.File("failed/shot.diff.png"), problem);
        Assert.Equal(File.ReadAllBytes(folder.File("shots/shot.png")), File.ReadAllBytes(folder.File("failed/shot.png")));
        var diff = PictureDiff.Load(folder.File("failed/shot.diff.png"));
        // Indexes with W, so it relies on the difference picture being as wide as the shot and
        // holding three bytes a pixel.
        byte[] At(int x, int y) => diff.Data.AsSpan((y * W + x) * 3, 3).ToArray();
        // (25, 15) lies inside the block and is marked red; (5, 5) lies outside it and shows the
        // unchanged grey 90 darkened to 30.
        Assert.Equal([255, 0, 0], At(25, 15));
        Assert.Equal([30, 30, 30], At(5, 5));
    }

    [Fact]
    public void Masked_pixels_are_left_out_unless_kept()
    {
        using var folder = new TestFolder("td-refs-");
        Write(folder.File("refs/shot.png"), 0);
        Write(folder.File("shots/shot.png"), 40);
        var pictures = new ReferencePictures(folder.File("refs"), folder.File("failed"), update: false);
        PixelRect block = new(20, 10, 10, 10), everything = new(0, 0, W, H);

        Assert.Null(pictures.Check(folder.File("shots/shot.png"), new ShotRule(8, 0, [block])));
        // The kept corner wins over the mask but ends at x = 10, before the block begins, so no
        // differing pixel is compared.
        Assert.Null(pictures.Check(folder.File("shots/shot.png"), new ShotRule(8, 0, [everything], [new(0, 0, 10, 10)])));
        // The kept strip covers x 25 to 34 over the full height and meets the block in columns 25
        // to 29 and rows 10 to 19: 5 * 10 = 50 pixels.
        var problem = pictures.Check(folder.File("shots/shot.png"), new ShotRule(8, 0, [everything], [new(25, 0, 10, 48)]));
        Assert.Contains("50 pixels differ", problem);
    }

    [Fact]
    public void Updating_takes_in_a_shot_that_fails_or_has_no_reference_and_leaves_one_that_passes()
    {
        using var folder = new TestFolder("td-refs-");
        Write(folder.File("shots/shot.png"), 40);
        var rule = new ShotRule(8, 0);
        ReferencePictures Pictures(bool update) => new(folder.File("refs"), folder.File("failed"), update);

        Assert.Contains("no reference picture", Pictures(update: false).Check(folder.File("shots/shot.png"), rule));
        Assert.Null(Pictures(update: true).Check(folder.File("shots/shot.png"), rule));
        Assert.Equal(File.ReadAllBytes(folder.File("shots/shot.png")), File.ReadAllBytes(folder.File("refs/shot.png")));

        Write(folder.File("refs/shot.png"), 0);
        Assert.NotNull(Pictures(update: false).Check(folder.File("shots/shot.png"), rule));
        Assert.Null(Pictures(update: true).Check(folder.File("shots/shot.png"), rule));
        Assert.Equal(File.ReadAllBytes(folder.File("shots/shot.png")), File.ReadAllBytes(folder.File("refs/shot.png")));
        // The failing check without update, just above, leaves this folder behind, so the update
        // that followed must have removed it.
        Assert.False(Directory.Exists(folder.File("failed")));

        // Within the rule: the reference stays as it is.
        Write(folder.File("refs/shot.png"), 36);
        // 36 against the shot's 40 differs by 4, within the tolerance, yet the files' bytes
        // differ, so an overwritten reference would show here.
        var kept = File.ReadAllBytes(folder.File("refs/shot.png"));
        Assert.Null(Pictures(update: true).Check(folder.File("shots/shot.png"), rule));
        Assert.Equal(kept, File.ReadAllBytes(folder.File("refs/shot.png")));
        Assert.Null(Pictures(update: false).Check(folder.File("shots/shot.png"), rule));
    }
}
