using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using StbImageSharp;
using Xunit.Abstractions;

namespace TransitDrive.Engine.Desktop.Tests;

/// <summary>
/// The display choices as the window shows them, drawn by the window helper: the frame cap held
/// (frames counted against the runtime's own clock, so only a floor on the time is asserted), the
/// 3D scene drawn at half size and scaled up, the window resized when asked, and text drawn larger
/// only as far as its box holds it.
/// </summary>
public class DisplayChoicesWindowTests(ITestOutputHelper testOutput)
{
    private static readonly string HelperPath = Path.GetFullPath(typeof(DisplayChoicesWindowTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "WindowShotPath").Value!);

    private static void NeedsDisplay() =>
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");

    [SkippableFact]
    public void A_cap_of_30_holds_the_frames_to_30_a_second_on_the_runtimes_clock()
    {
        NeedsDisplay();
        var (_, output) = Run("cap", "30");
        var line = output.Split('\n').Select(l => l.Trim().Split(' ')).FirstOrDefault(w => w is ["frames", _, "seconds", _]);
        Assert.True(line is not null, $"no figures in: {output}");
        var rate = int.Parse(line[1], CultureInfo.InvariantCulture) / double.Parse(line[3], CultureInfo.InvariantCulture);
        // However fast the machine, 30 capped frames take at least a second (a frame's rounding aside).
        Assert.True(rate <= 31.5, $"{rate:F1} frames a second with the cap at 30");
    }

    [SkippableFact]
    public void At_render_scale_50_the_scene_is_drawn_at_half_size_and_still_fills_the_window_under_a_full_size_ui()
    {
        NeedsDisplay();
        var (image, output) = Run("scale");
        Assert.Contains("target 320x180", output);
        Assert.Equal((640, 360), (image.Width, image.Height));
        (int R, int G, int B) At(int x, int y)
        {
            var i = (y * image.Width + x) * 3;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        int red = 0, blue = 0, redRight = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var c = At(x, y);
            if (c is { R: > 200, G: < 60, B: < 60 }) { red++; if (x > 320) redRight++; }
            else if (c is { R: < 60, G: < 60, B: > 200 }) blue++;
        }
        Assert.True(red > 100 && blue > 100 && redRight > red / 2, $"the scene is not drawn across the window: red {red} ({redRight} right), blue {blue}");
        // The UI keeps the window's pixels: its magenta square's edge stays sharp.
        Assert.True(At(8, 15) is { R: > 240, G: < 15, B: > 240 }, $"UI picture at (8, 15) is {At(8, 15)}");
    }

    [SkippableFact]
    public void A_window_size_asked_for_is_the_windows_size()
    {
        NeedsDisplay();
        var (image, _) = Run("resize");
        Assert.Equal((800, 600), (image.Width, image.Height));
    }

    /// <summary>A draw distance of 60 m leaves the far avenue and the hill beyond it out: sky shows where they stood.</summary>
    [SkippableFact]
    public void A_short_draw_distance_leaves_out_what_lies_beyond_it()
    {
        NeedsDisplay();
        int Sky(ImageResult image)
        {
            var n = 0;
            for (var i = 0; i < image.Width * image.Height; i++)
                if (Math.Abs(image.Data[i * 3] - 150) <= 6 && Math.Abs(image.Data[i * 3 + 1] - 190) <= 6 && Math.Abs(image.Data[i * 3 + 2] - 230) <= 6) n++;
            return n;
        }
        var (full, _) = Run("reach", "0");
        var (near, _) = Run("reach", "60");
        Assert.True(Sky(near) > Sky(full) + 2000, $"sky pixels: {Sky(full)} drawn in full, {Sky(near)} to 60 m");
    }

    /// <summary>Ink height of the white "H" in the window's columns from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    private static int InkHeight(ImageResult image, int x0, int x1)
    {
        int top = int.MaxValue, bottom = -1;
        for (var y = 0; y < image.Height; y++)
        for (var x = x0; x < x1; x++)
        {
            if (image.Data[(y * image.Width + x) * 3] <= 128) continue;
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }
        return bottom < 0 ? 0 : bottom - top + 1;
    }

    [SkippableFact]
    public void At_150_percent_text_stands_half_as_high_again_where_its_box_has_room_and_stays_in_a_box_it_fills()
    {
        NeedsDisplay();
        var (usual, _) = Run("text", "1");
        var (large, _) = Run("text", "1.5");
        var (roomy, roomyLarge) = (InkHeight(usual, 0, 320), InkHeight(large, 0, 320));
        var (tight, tightLarge) = (InkHeight(usual, 320, 640), InkHeight(large, 320, 640));
        Assert.True(roomy > 20, $"no text drawn ({roomy} px)");
        Assert.InRange(roomyLarge / (double)roomy, 1.4, 1.6);
        // The tight box is 40 px high: the text stays the size it was.
        Assert.InRange(tightLarge, tight - 1, Math.Min(40, tight + 2));
    }

    private (ImageResult Image, string Output) Run(params string[] scene)
    {
        var dir = Directory.CreateTempSubdirectory("td-display-").FullName;
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var run = HelperRuns.WithOneRetry(() => RunHelper(shot, scene), testOutput, 0, 3);
            Skip.If(run.Code == 3, "no reachable display");
            Assert.True(run.Code == 0, $"window helper exited {run.Code}: {run.Output}");
            return (ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue), run.Output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static HelperRun RunHelper(string shot, string[] scene)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(HelperPath);
        psi.ArgumentList.Add(shot);
        foreach (var a in scene) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            return new HelperRun(-1, "", "timed out");
        }
        return new HelperRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
