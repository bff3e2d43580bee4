#:project ../../tests/Helpers/TestSupport/TestSupport.csproj
// Compares two folders of PNGs of the same names pixel by pixel and writes a picture of the
// differences (changed pixels in red over a dimmed copy of the first) beside each pair.
// dotnet run bench/Tools/ShotDiff.cs -- BEFORE_DIR AFTER_DIR DIFF_DIR [THRESHOLD]
using TransitDrive.Tests.Support;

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
    var x = PictureDiff.Load(a);
    var y = PictureDiff.Load(b);
    if (x.Width != y.Width || x.Height != y.Height) { Console.WriteLine($"{name}: size differs"); continue; }
    var d = PictureDiff.Compare(x, y, threshold);
    PictureDiff.SaveDifference(x, y, threshold, Path.Combine(args[2], name));
    Console.WriteLine($"{name}: {d.Differing * 100.0 / d.Compared:F3}% of pixels ({d.Differing}) differ by more than {threshold}, mean difference {d.Mean:F3}, largest {d.Worst}");
}
return 0;
