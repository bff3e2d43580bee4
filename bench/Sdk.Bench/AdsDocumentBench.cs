using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using TransitDrive.Engine.Core;
using TransitDrive.Sdk.Ads;

namespace TransitDrive.Sdk.Bench;

/// <summary>
/// Parsing and applying a 1 MiB ads document, against System.Text.Json parsing the same text
/// alone (goal: at most twice its time).
/// </summary>
[MemoryDiagnoser]
public class AdsDocumentBench
{
    private string _text = "";
    private GameRuntime _runtime = null!;
    private ZarnAdsManager _manager = null!;
    private string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _text = MakeDocument(1 << 20);
        _dir = Directory.CreateTempSubdirectory("td-bench-").FullName;
        _runtime = new GameRuntime(new RuntimeOptions { PreferencesPath = Path.Combine(_dir, "prefs.json") });
        // Disabled: applying the document must not set the ad networks up; logging off keeps the log out of it.
        _manager = _runtime.CreateObject("Ads").AddComponent<ZarnAdsManager>(m => m.Enabled = false);
        _manager._ZarnLogs = false;
    }

    [Benchmark(Baseline = true)]
    public int JsonParseOnly()
    {
        using var doc = JsonDocument.Parse(_text);
        return doc.RootElement.GetPropertyCount();
    }

    [Benchmark]
    public int ParseAndApply()
    {
        AdMediationServerController.Instance.populateZarnAdsParamsFromFile(_text, _manager);
        return _manager._zarnAdType._zarnInterstitialMediation._placeHolder.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// A document grown to <paramref name="bytes"/> with interstitial and rewarded placements, within
    /// the reader's bounds (at most 256 placements a section, 256 networks a list), so all of it is applied.
    /// </summary>
    public static string MakeDocument(int bytes)
    {
        var names = Enum.GetNames<PlaceholderName>().Where(n => n != "NONE").ToArray();
        var networks = new[] { "Admob", "Unity", "ZarnAds", "Facebook", "Applovin" };
        var sb = new StringBuilder();
        sb.Append("""{"ZarnLogs":"false","AllEnabled":true,"TestMode":"TRUE","AdIDs":{"AdmobAppID":"ca-app-pub-3940256099942544~3347511713","AdmobBannerID":"ca-app-pub-3940256099942544/6300978111","UnityAppID":"1234567"},""");
        sb.Append("""
            "AdType":{"BanerAd":{"Enabled":"true","Position":"TopCentre","Size":"Banner","Network":["Admob","Unity"]},
            "BanerAd2":{"Enabled":false,"Position":"BottomCentre","Size":"Banner","Network":["Admob"]},
            "NativeRect":{"Enabled":true,"Position":"BottomLeft","Size":"MediumRectangle","Network":["Admob"]},
            """);
        const int placements = AdMediationServerController.MaxListEntries;
        var i = 0;
        void Section(string key, int target)
        {
            sb.Append('"').Append(key).Append("\":{\"placeholder\":{");
            var start = sb.Length;
            // Each placement's list takes an even share of the bytes left for this section.
            var share = (target - start) / placements;
            for (var p = 0; p < placements; p++)
            {
                if (p > 0) sb.Append(',');
                var name = p < names.Length ? names[p] : names[p % names.Length] + "_" + p;
                sb.Append('"').Append(name).Append("\":{\"Network\":[");
                var end = sb.Length + share;
                for (var k = 0; k < AdMediationServerController.MaxListEntries && sb.Length < end; k++)
                {
                    if (k > 0) sb.Append(',');
                    sb.Append('"').Append(networks[(i + k) % networks.Length]).Append('"');
                }
                sb.Append("]}");
                i++;
            }
            sb.Append("}}");
        }
        Section("Interstitial", bytes / 2);
        sb.Append(',');
        Section("Rewarded", bytes - 8);
        sb.Append("}}");
        return sb.ToString();
    }
}
