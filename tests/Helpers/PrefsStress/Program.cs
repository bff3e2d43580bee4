// Rewrites every key of a preference file with the same generation number as fast as it can,
// until killed. The crash test kills it at random points and checks the file is never torn.
// With "background" most generations go to the store's writer thread, and every tenth is saved
// and waited for; only those are printed.
using TransitDrive.Engine.Logging;
using TransitDrive.Engine.Storage;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: PrefsStress <prefs file> [key count] [background]");
    return 2;
}

var keyCount = args.Length > 1 ? int.Parse(args[1]) : 50;
var background = args.Length > 2 && args[2] == "background";
var log = new Log();
log.AddSink(new ConsoleLogSink());
var store = new PreferenceStore(args[0], log);

// Carry on from what is on disk, so each run also checks the last kill left a readable file.
for (var generation = store.GetInt("key0") + 1; ; generation++)
{
    for (var k = 0; k < keyCount; k++) store.SetInt($"key{k}", generation);
    if (background && generation % 10 != 0)
    {
        store.SaveSoon();
        continue;
    }
    store.Save();
    Console.WriteLine(generation);
}
