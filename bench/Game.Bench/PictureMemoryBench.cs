using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using TransitDrive.PublisherServer;
using TransitDrive.Tests.Support;

namespace TransitDrive.Game.Bench;

/// <summary>
/// Peak memory of the real program playing level 1 by autopilot in real time (or standing on
/// the menu for a given time), against the
/// sample catalogue; against the same catalogue with every promoted picture replaced by a PNG
/// that declares 8192 by 8192 pixels (256 MiB each once decoded, refused before decoding); and
/// against catalogues of 256 promoted games whose three pictures are each a valid 4096 by 4096
/// PNG, or JPEG (64 MiB each at full size). The goal is at most 1.5 times the sample run. Not a
/// BenchmarkDotNet job: the figure is the child process's resident peak (VmHWM), read from /proc
/// while it runs.
/// </summary>
public static class PictureMemoryBench
{
    private static readonly string ProgramPath = Path.GetFullPath(typeof(PictureMemoryBench).Assembly
        .GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "ProgramPath").Value!);

    public static void Run(int runs, bool window = false, double menuSeconds = 0)
    {
        var normal = HostilePictures.CopySampleContent();
        var oversized = HostilePictures.CopySampleContent();
        var huge = HostilePictures.HugePng();
        var pictures = Directory.GetFiles(Path.Combine(oversized, "CrossPromotion"), "*.*", SearchOption.AllDirectories)
            .Where(p => p.EndsWith(".png", StringComparison.Ordinal) || p.EndsWith(".jpg", StringComparison.Ordinal))
            .ToList();
        foreach (var p in pictures) File.WriteAllBytes(p, huge);
        Console.WriteLine($"// {ProgramPath}; {pictures.Count} pictures of {huge.Length / 1024} KB declaring 8192x8192 in the oversized catalogue");

        const int games = 256;
        var png = HostilePictures.Png(4096, 4096, colourType: 2, bitDepth: 8, rawLength: 4096L * (1 + 4096 * 3));
        var jpeg = LargeJpeg(4096);
        var manyPng = ManyLargeGames(games, png);
        var manyJpeg = ManyLargeGames(games, jpeg);
        Console.WriteLine($"// {games} games of three {png.Length / 1024} KB PNGs, or three {jpeg.Length / 1024} KB JPEGs, of 4096x4096 in the large catalogues");

        var normalPeaks = new List<long>();
        var oversizedPeaks = new List<long>();
        var pngPeaks = new List<long>();
        var jpegPeaks = new List<long>();
        try
        {
            for (var i = 0; i < runs; i++)
            {
                normalPeaks.Add(PeakOfRun(normal, window, menuSeconds));
                oversizedPeaks.Add(PeakOfRun(oversized, window, menuSeconds));
                pngPeaks.Add(PeakOfRun(manyPng, window, menuSeconds));
                jpegPeaks.Add(PeakOfRun(manyJpeg, window, menuSeconds));
                Console.WriteLine($"// run {i + 1}: normal {Mib(normalPeaks[^1])}, oversized {Mib(oversizedPeaks[^1])}, " +
                                  $"{games} large PNG games {Mib(pngPeaks[^1])}, {games} large JPEG games {Mib(jpegPeaks[^1])}");
            }
        }
        finally
        {
            foreach (var folder in new[] { normal, oversized, manyPng, manyJpeg }) Directory.Delete(folder, recursive: true);
        }
        var n = Median(normalPeaks);
        Console.WriteLine((window ? "// in a window" : "// headless") + (menuSeconds > 0 ? $", the menu for {menuSeconds} s" : ", level 1 by autopilot"));
        foreach (var (what, peaks) in new[] { ("oversized catalogue", oversizedPeaks), ($"{games} games of 4096x4096 PNGs", pngPeaks), ($"{games} games of 4096x4096 JPEGs", jpegPeaks) })
        {
            var m = Median(peaks);
            Console.WriteLine($"peak memory, median of {runs}: {what} {Mib(m)} vs normal {Mib(n)}: {(double)m / n:F2}x (goal <= 1.5x)");
        }
    }

    /// <summary>A baseline JPEG of <paramref name="side"/> squared pixels: a gradient, so it is not trivially small.</summary>
    private static byte[] LargeJpeg(int side)
    {
        var pixels = new byte[side * side * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var x = i / 4 % side;
            var y = i / 4 / side;
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(x / 16), (byte)(y / 16), (byte)((x + y) / 32), 255);
        }
        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, side, side, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, 80);
        return output.ToArray();
    }

    /// <summary>The sample content with this game's group listing <paramref name="games"/> others, each of their three pictures <paramref name="picture"/>.</summary>
    private static string ManyLargeGames(int games, byte[] picture)
    {
        var root = HostilePictures.CopySampleContent();
        var folder = Path.Combine(root, "CrossPromotion");
        var packages = Enumerable.Range(0, games).Select(i => $"com.bench.game{i:000}").ToList();
        foreach (var p in packages)
        {
            File.WriteAllBytes(Path.Combine(folder, "Icons", p + ".png"), picture);
            File.WriteAllBytes(Path.Combine(folder, "Interstitials", p + ".jpg"), picture);
            File.WriteAllBytes(Path.Combine(folder, "Banner", p + ".jpg"), picture);
        }
        var list = string.Join(", ", packages.Select(p => "\"" + p + "\""));
        File.WriteAllText(Path.Combine(folder, "MoreApps.json"), "{\"Group1\": [" + list + "]}");
        return root;
    }

    private static long PeakOfRun(string contentRoot, bool window, double menuSeconds)
    {
        using var server = PublisherServerHost.Start(new PublisherServerOptions { ContentRoot = contentRoot, Log = _ => { } });
        var home = Directory.CreateTempSubdirectory("td-bench-home-").FullName;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(ProgramPath);
        // A window keeps wall-clock pace by itself; headless, --realtime does.
        if (!window) psi.ArgumentList.Add("--realtime");
        // Level 1 is over in about 17 s, before a large catalogue's cycle has filled its budget;
        // the menu held for longer lets it run to its end.
        var script = Path.Combine(home, "menu.txt");
        File.WriteAllText(script, $"wait {menuSeconds.ToString(CultureInfo.InvariantCulture)}\nquit\n");
        string[] scenario = menuSeconds > 0 ? ["--script", script] : ["--level", "1", "--autopilot"];
        foreach (var a in scenario.Append("--publisher").Append(server.BaseAddress.ToString()))
            psi.ArgumentList.Add(a);
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        // Headless unless asked: the window adds the pictures' uploads to the GPU's memory.
        if (!window) psi.Environment.Remove("DISPLAY");

        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peak = 0;
        var status = $"/proc/{p.Id}/status";
        var watch = Stopwatch.StartNew();
        while (!p.HasExited)
        {
            peak = Math.Max(peak, ReadPeak(status));
            if (watch.Elapsed > TimeSpan.FromMinutes(5))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the run did not end within 5 minutes");
            }
            Thread.Sleep(10);
        }
        p.WaitForExit();
        Directory.Delete(home, recursive: true);
        if (p.ExitCode != 0) throw new InvalidOperationException($"the run exited {p.ExitCode}");
        return peak;
    }

    /// <summary>VmHWM in bytes; 0 once the process is gone.</summary>
    private static long ReadPeak(string status)
    {
        try
        {
            var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            // The kernel reports kB: "VmHWM: 204800 kB" splits into three parts, and 204800 * 1024
            // gives 209715200 bytes, or 200 MiB.
            return line is null ? 0 : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) * 1024;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Takes the upper middle value for an even count: of four peaks, the third smallest. The list
    /// must not be empty.
    /// </summary>
    private static long Median(List<long> values) => values.Order().ElementAt(values.Count / 2);

    private static string Mib(long bytes) => $"{bytes / (1024.0 * 1024.0):F0} MiB";
}
