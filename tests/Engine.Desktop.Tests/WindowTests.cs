using System.Diagnostics;
using System.Reflection;
using StbImageSharp;
using TransitDrive.Tests.Support;
using Xunit.Abstractions;

namespace TransitDrive.Engine.Desktop.Tests;

/// <summary>
/// Draws a known scene in a real window (in a helper process: Raylib allows one window per process,
/// and a crash of the native graphics stack must not take the test run with it) and checks the PNG.
/// </summary>
public class WindowTests(ITestOutputHelper testOutput)
{
    private static readonly string HelperPath = Path.GetFullPath(typeof(WindowTests).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "WindowShotPath").Value!);

    private readonly record struct Rgb(int R, int G, int B);

    [SkippableTheory]
    [InlineData("known")]
    [InlineData("late")] // in a window opened ahead, the scene coming after frames with no camera
    public void Draws_the_scene_the_right_way_round_and_saves_it(string scene)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var shot = Path.Combine(Directory.CreateTempSubdirectory("td-desktop-").FullName, "nested", "shot.png");

        var (code, output) = RunHelperWithRetry(shot, [scene]);
        Skip.If(code == 3, "no reachable display");
        Assert.True(code == 0, $"window helper exited {code}: {output}");

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal(640, image.Width);
        Assert.Equal(360, image.Height);
        Rgb At(int x, int y)
        {
            var i = (y * image.Width + x) * 3;
            return new Rgb(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }

        float redX = 0, redN = 0, blueX = 0, blueN = 0, minLit = 255, maxLit = 0;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var c = At(x, y);
            if (c is { R: > 200, G: < 60, B: < 60 }) { redX += x; redN++; }
            else if (c is { R: < 60, G: < 60, B: > 200 }) { blueX += x; blueN++; }
            else if (c.R == c.G && c.G == c.B && x > 240 && x < 400 && y > 100)
            {
                // The grey lit sphere in the middle: shading must vary across it.
                minLit = Math.Min(minLit, c.R);
                maxLit = Math.Max(maxLit, c.R);
            }
        }
        Assert.True(redN > 100 && blueN > 100, $"shapes missing: red {redN}, blue {blueN}");
        Assert.True(redX / redN > 320, "the object at +X should be right of centre");
        Assert.True(blueX / blueN < 320, "the object at -X should be left of centre");
        Assert.True(maxLit - minLit > 60, $"lit sphere looks flat ({minLit}..{maxLit})");

        // The canvas scale is 0.5 here: the picture is 60 px square, filled to 30 px wide.
        AssertNear(new Rgb(255, 0, 255), At(8, 15));
        AssertNear(new Rgb(0, 0, 0), At(8, 50));
        AssertNear(new Rgb(10, 20, 30), At(45, 15));
    }

    [SkippableTheory]
    [InlineData("merge", "static")]
    [InlineData("change", "static")]
    [InlineData("change", "moving")]
    [InlineData("far", "static")]
    [InlineData("wall", "static")]
    [InlineData("wall", "moving")]
    public void Merged_scenery_looks_as_drawn_object_by_object_and_leaves_no_ghost_when_changed(string scene, string mode)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-merge-").FullName;
        // "change static": merged, then moved, hidden, destroyed, repainted, unmerged, switched off,
        // shown, reparented in and out of a hidden holder, given another material and added to while drawn;
        // "change moving": the same changes to shapes that are not static (gathered afresh each frame);
        // "change loose": that end state built directly and drawn object by object;
        // "far static": an avenue hundreds of metres long, merged, whose far shapes take fewer facets;
        // "wall static": the same behind a wall, whose narrow gap must still show what is beyond;
        // "wall moving": only the wall merged, hiding shapes drawn one by one.
        var merged = Shot(Path.Combine(dir, mode + ".png"), scene, mode);
        var loose = Shot(Path.Combine(dir, "loose.png"), scene, "loose");
        Assert.Equal(loose.Width, merged.Width);
        var (differing, worst, _, _) = PictureDiff.Compare(loose, merged, tolerance: 16);
        // Rounding may move an edge pixel; a wrong colour, tiling, normal, winding or a ghost covers hundreds.
        // Far round shapes drawn with fewer facets move their outlines by under half a pixel: a few
        // dozen more; by a pixel or more, hundreds.
        Assert.True(differing < (scene is "far" or "wall" ? 80 : 40), $"{differing} pixels differ (by up to {worst}) between merged and single drawing; see {dir}");
    }

    [SkippableTheory]
    [InlineData("static")]
    [InlineData("loose")]
    public void Surfaces_without_a_picture_look_as_with_a_white_one(string mode)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-plain-").FullName;
        // Lit, unlit, see-through and fogged surfaces, merged or not: the untextured shader build must agree with the textured one.
        var plain = Shot(Path.Combine(dir, "plain.png"), "merge", mode);
        var white = Shot(Path.Combine(dir, "white.png"), "merge", mode, "white");
        var (differing, worst, _, _) = PictureDiff.Compare(plain, white, tolerance: 2);
        Assert.True(differing == 0, $"{differing} pixels differ (by up to {worst}) between no picture and a white one; see {dir}");
    }

    [SkippableTheory]
    [InlineData("on")]
    [InlineData("off")] // switched off after frames with it: no light may linger
    public void A_point_light_brightens_only_the_floor_near_it(string state)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-lamp-").FullName;
        var shot = state == "on" ? Shot(Path.Combine(dir, "lamp.png"), "lamp") : Shot(Path.Combine(dir, "lamp.png"), "lamp", "off");
        // The camera looks straight down, so the lamp is over one of two spots mirrored about the centre.
        int Grey(int x) => shot.Data[(shot.Height / 2 * shot.Width + x) * 3];
        var (a, b) = (Grey(shot.Width * 3 / 10), Grey(shot.Width * 7 / 10));
        if (state == "on") Assert.True(Math.Abs(a - b) > 60, $"the floor is {a} and {b} either side: no lamp shows; see {dir}");
        else Assert.True(Math.Abs(a - b) <= 2, $"lamp off, yet the floor is {a} and {b} either side; see {dir}");
    }

    /// <summary>
    /// The atlases keep only the rows their glyphs fill: a glyph of the last row (a triangle
    /// pointing right) must still draw as itself in both faces, not as whatever lies elsewhere.
    /// </summary>
    [SkippableFact]
    public void The_fonts_last_glyphs_draw_as_themselves_in_both_faces()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-glyphs-").FullName;
        var shot = Shot(Path.Combine(dir, "glyphs.png"), "glyphs");
        foreach (var (face, from, to) in new[] { ("regular", 0, shot.Width / 2), ("bold", shot.Width / 2, shot.Width) })
        {
            var ink = new bool[shot.Width, shot.Height];
            int x0 = int.MaxValue, x1 = -1, y0 = int.MaxValue, y1 = -1, total = 0;
            for (var y = 0; y < shot.Height; y++)
            for (var x = from; x < to; x++)
            {
                var i = (y * shot.Width + x) * 3;
                if (shot.Data[i] <= 128 || shot.Data[i + 1] <= 128 || shot.Data[i + 2] <= 128) continue;
                ink[x, y] = true;
                total++;
                (x0, x1, y0, y1) = (Math.Min(x0, x), Math.Max(x1, x), Math.Min(y0, y), Math.Max(y1, y));
            }
            Assert.True(total > 40, $"{face}: {total} inked pixels; see {dir}");
            int Columns(int a, int b)
            {
                var n = 0;
                for (var x = a; x < b; x++)
                for (var y = y0; y <= y1; y++)
                    if (ink[x, y]) n++;
                return n;
            }
            var third = (x1 - x0 + 1) / 3;
            var fill = total / (double)((x1 - x0 + 1) * (y1 - y0 + 1));
            var (left, right) = (Columns(x0, x0 + third), Columns(x1 + 1 - third, x1 + 1));
            Assert.True(left > 2 * right && fill is > 0.35 and < 0.65,
                $"{face}: not a triangle pointing right (left third {left}, right third {right}, fill {fill:F2}); see {dir}");
        }
    }

    /// <summary>
    /// A touchpad's tap sends the press and its release together, so both land between two frames:
    /// the button must still be clicked and the key still struck, once a tap, like a press held longer.
    /// </summary>
    [SkippableFact]
    public void A_press_and_release_between_two_frames_still_clicks_and_strikes_once()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-taps-").FullName;
        var (code, output) = RunHelperWithRetry(Path.Combine(dir, "taps.png"), ["taps"], 5);
        Directory.Delete(dir, recursive: true);
        Skip.If(code == 3, "no reachable display");
        Skip.If(code == 5, $"the display takes no sent input (XTEST): {output}");
        Assert.True(code == 0, $"window helper exited {code}: {output}");

        var seen = output.Split('\n', StringSplitOptions.TrimEntries)
            .Select(l => l.Split(' '))
            .Where(w => w is [_, "clicks", _, "keys", _])
            .ToDictionary(w => w[0], w => (Clicks: int.Parse(w[2]), Keys: int.Parse(w[4])));
        // "double": two clicks sent together; "held": a press and, frames later, its release.
        foreach (var (phase, clicks, keys) in new[] { ("tap", 1, 1), ("double", 2, 0), ("held", 1, 1) })
        {
            Assert.True(seen.TryGetValue(phase, out var got), $"no '{phase}' line in: {output}");
            Assert.True(got == (clicks, keys), $"{phase}: {got.Clicks} clicks and {got.Keys} key presses, expected {clicks} and {keys}");
        }
    }

    /// <summary>
    /// A picture that stands still is left on screen, not drawn again each frame (a software
    /// renderer pays several times a bare window for it), and the first change is drawn at once.
    /// </summary>
    [SkippableFact]
    public void A_picture_left_as_it_is_is_not_drawn_again_and_a_change_is()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-still-").FullName;
        var (code, output) = RunHelperWithRetry(Path.Combine(dir, "still.png"), ["still"]);
        Directory.Delete(dir, recursive: true);
        Skip.If(code == 3, "no reachable display");
        Assert.True(code == 0, $"window helper exited {code}: {output}");
        var line = output.Split('\n').Select(l => l.Split(' ')).FirstOrDefault(w => w is ["still", _, "changed", _]);
        Assert.True(line is not null, $"no figures in: {output}");
        var (still, changed) = (int.Parse(line[1]), int.Parse(line[3]));
        // Twenty frames take about a third of a second; a slow machine may reach the twice-a-second redraw.
        Assert.True(still <= 2, $"{still} pictures drawn in 20 frames of a picture left as it was");
        Assert.True(changed == 1, $"{changed} pictures drawn in the frame that changed the picture");
    }

    /// <summary>A slow picture (a mirror) renders small and only on its frames, and still shows between them.</summary>
    [SkippableFact]
    public void A_scene_view_given_a_size_and_an_interval_renders_that_small_and_that_seldom()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-mirror-").FullName;
        var path = Path.Combine(dir, "mirror.png");
        var (code, output) = RunHelperWithRetry(path, ["mirror"]);
        Skip.If(code == 3, "no reachable display");
        Assert.True(code == 0, $"window helper exited {code}: {output}");
        var shot = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        Directory.Delete(dir, recursive: true);
        var line = output.Split('\n', StringSplitOptions.TrimEntries).Select(l => l.Split(' ')).FirstOrDefault(w => w is ["every", _, "slow", _, "size", _]);
        Assert.True(line is not null, $"no figures in: {output}");
        Assert.Equal(30, int.Parse(line[1]));
        Assert.Equal(10, int.Parse(line[3]));
        Assert.Equal("80x60", line[5]);
        // The last frame was not one of the slow view's, and its picture (the red sky) still shows.
        Rgb At(int x, int y)
        {
            var i = (y * shot.Width + x) * 3;
            return new Rgb(shot.Data[i], shot.Data[i + 1], shot.Data[i + 2]);
        }
        var sky = At(shot.Width - 40, 40);
        Assert.True(sky.R > 150 && sky.G < 90, $"the slow view shows {sky} at its top corner");
    }

    /// <summary>
    /// A 3D scene standing still behind a panel (a paused level) is drawn once and its picture
    /// pasted under the flat layers from then on, looking as drawn afresh; moving its camera,
    /// resizing the window or recolouring a shape has it drawn again, and the new picture kept.
    /// </summary>
    [SkippableFact]
    public void A_scene_standing_behind_a_panel_is_drawn_once_and_again_after_a_move_a_resize_or_a_recolour()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-frozen-").FullName;
        var (code, output) = RunHelperWithRetry(Path.Combine(dir, "frozen.png"), ["frozen"]);
        Skip.If(code == 3, "no reachable display");
        Assert.True(code == 0, $"window helper exited {code}: {output}");
        var phases = output.Split('\n').Select(l => l.Trim().Split(' ')).Where(w => w is [_, "scenes", _, "pictures", _])
            .ToDictionary(w => w[0], w => (Scenes: int.Parse(w[2]), Pictures: int.Parse(w[4])));
        Assert.Equal(["moved", "recoloured", "resized", "standing"], phases.Keys.Order());
        // The panel flickers, so every frame is drawn: over the kept scene, not with it.
        foreach (var (phase, (_, pictures)) in phases) Assert.True(pictures == 30, $"{phase}: {pictures} pictures drawn in 30 frames");
        Assert.True(phases["standing"].Scenes == 0, $"the scene was drawn {phases["standing"].Scenes} times in 30 frames standing still");
        foreach (var phase in new[] { "moved", "resized", "recoloured" })
        {
            // Once when it changed, once to see it stands, once more to keep it.
            var scenes = phases[phase].Scenes;
            Assert.True(scenes is >= 1 and <= 3, $"{phase}: the scene was drawn {scenes} times in 30 frames");
        }
        var size = new Dictionary<string, int>();
        foreach (var (kept, drawn) in new[] { ("standing", "drawn"), ("moved", "moved-drawn"), ("resized", "resized-drawn"), ("recoloured", "recoloured-drawn") })
        {
            var a = PictureDiff.Load(Path.Combine(dir, $"frozen-{kept}.png"));
            var b = PictureDiff.Load(Path.Combine(dir, $"frozen-{drawn}.png"));
            Assert.Equal((b.Width, b.Height), (a.Width, a.Height));
            var (differing, worst, _, _) = PictureDiff.Compare(a, b, tolerance: 2);
            Assert.True(differing == 0, $"{kept}: {differing} pixels differ (by up to {worst}) between the kept scene and the scene drawn afresh; see {dir}");
            size[kept] = a.Width;
        }
        Assert.Equal(480, size["resized"]);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>A scene's pictures leave the GPU with the scene, not hundreds of frames later.</summary>
    [SkippableFact]
    public void A_loaded_scene_lets_go_of_the_pictures_only_the_scene_before_drew()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under Xvfb)");
        var dir = Directory.CreateTempSubdirectory("td-reload-").FullName;
        var (code, output) = RunHelperWithRetry(Path.Combine(dir, "reload.png"), ["reload"]);
        Directory.Delete(dir, recursive: true);
        Skip.If(code == 3, "no reachable display");
        Assert.True(code == 0, $"window helper exited {code}: {output}");
        var line = output.Split('\n').Select(l => l.Split(' ')).FirstOrDefault(w => w is ["textures", _, "left", _]);
        Assert.True(line is not null, $"no figures in: {output}");
        Assert.True(int.Parse(line[1]) > 0, $"the scenery drew no pictures: {output}");
        Assert.Equal(0, int.Parse(line[3]));
    }

    private ImageResult Shot(string path, params string[] scene)
    {
        var (code, output) = RunHelperWithRetry(path, scene);
        Skip.If(code == 3, "no reachable display");
        Assert.True(code == 0, $"window helper exited {code}: {output}");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>The helper's exit code and output; a crash is run once more (0 saved, 3 no display and <paramref name="answers"/> are not crashes).</summary>
    private (int Code, string Output) RunHelperWithRetry(string shot, string[] scene, params int[] answers)
    {
        var run = HelperRuns.WithOneRetry(() => RunHelper(shot, scene), testOutput, [0, 3, .. answers]);
        return (run.Code, run.Output);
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

    private static void AssertNear(Rgb expected, Rgb actual)
    {
        var near = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(near, $"expected about {expected}, got {actual}");
    }
}
