#:package StbImageSharp@2.30.16
#:package StbImageWriteSharp@1.16.7
// Compares two folders of PNGs of the same names pixel by pixel and writes a picture of the
// differences (changed pixels in red over a dimmed copy of the first) beside each pair.
// dotnet run bench/Tools/ShotDiff.cs -- BEFORE_DIR AFTER_DIR DIFF_DIR [THRESHOLD]
using StbImageSharp;
using StbImageWriteSharp;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: ShotDiff BEFORE_DIR AFTER_DIR DIFF_DIR [THRESHOLD]");
    return 2;
}
var threshold = args.Length > 3 ? int.Parse(args[3]) : 24;
Directory.CreateDirectory(args[2]);
foreach (var a in Directory.GetFiles(args[0], "*.png").Order())
{
    var name = Path.GetFileName(a);
    var b = Path.Combine(args[1], name);
    if (!File.Exists(b)) { Console.WriteLine($"{name}: missing after"); continue; }
    var x = ImageResult.FromMemory(File.ReadAllBytes(a), StbImageSharp.ColorComponents.RedGreenBlue);
    var y = ImageResult.FromMemory(File.ReadAllBytes(b), StbImageSharp.ColorComponents.RedGreenBlue);
    if (x.Width != y.Width || x.Height != y.Height) { Console.WriteLine($"{name}: size differs"); continue; }
    var n = x.Width * x.Height;
    var outPixels = new byte[n * 3];
    long changed = 0, sum = 0;
    var max = 0;
    for (var i = 0; i < n; i++)
    {
        var d = 0;
        for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(x.Data[i * 3 + c] - y.Data[i * 3 + c]));
        sum += d;
        max = Math.Max(max, d);
        if (d > threshold)
        {
            changed++;
            outPixels[i * 3] = 255;
        }
        else
        {
            for (var c = 0; c < 3; c++) outPixels[i * 3 + c] = (byte)(x.Data[i * 3 + c] / 3);
        }
    }
    using (var s = File.Create(Path.Combine(args[2], name)))
        new ImageWriter().WritePng(outPixels, x.Width, x.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, s);
    Console.WriteLine($"{name}: {changed * 100.0 / n:F3}% of pixels differ by more than {threshold}, mean difference {sum / (double)n:F3}, largest {max}");
}
return 0;
