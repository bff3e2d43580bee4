/*
 * Feeds fixed and randomly mutated JSON texts to the code that reads and applies the ads,
 * analytics and catalogue documents, and fails on an escaped or logged exception. Seeds supplies
 * the starting texts, Mutate damages them, and Check hands each result to the routine for its
 * kind. The ads and analytics checks set the shared manager to known values, apply the text
 * through the controller, then read the same text again and compare the manager with that result.
 * The catalogue check only reads, and tests list bounds and package names.
 */
using System.Text;
using TransitDrive.Engine.Logging;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;
using TransitDrive.Sdk.CrossPromo;
using TransitDrive.Sdk.Platform.Analytics;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests;

/// <summary>
/// Mutated downloaded documents, fed to the code that reads and applies them. Whatever arrives,
/// nothing may escape, and a document is applied entirely or (malformed) not at all.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class DocumentFuzzTests : IDisposable
{
    /// <summary>
    /// Shared in turn among a kind's seeds: ads and analytics have two, so each seed gets 600
    /// cases, while the one catalogue seed gets all 1200.
    /// </summary>
    private const int CasesPerKind = 1200;

    private readonly TestRuntime _t = new();
    private readonly ZarnAdsManager _ads;
    private readonly ZarnAnalyticsManager _analytics;

    public DocumentFuzzTests()
    {
        var go = _t.Runtime.CreateObject("ZarnSdk");
        go.AddComponent<ZarnAllPluginsDonotDestroy>();
        go.AddComponent<ZarnLogsManager>();
        // Disabled: no start-up downloads, no handlers; only the reading and applying run.
        _ads = go.AddComponent<ZarnAdsManager>(m => m.Enabled = false);
        _analytics = go.AddComponent<ZarnAnalyticsManager>(m => m.Enabled = false);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Catalogue is reached through the default arms of Seeds and Check, so a new member without
    /// arms of its own would be run as a catalogue.
    /// </summary>
    public enum Kind { Ads, Analytics, Catalogue }

    /// <summary>The cases that broke the readers before, always among the inputs.</summary>
    public static readonly (Kind Kind, string Text)[] Fixtures =
    [
        (Kind.Ads, HostileDocumentTests.Surrogates.AdsInIds),
        (Kind.Ads, HostileDocumentTests.Surrogates.AdsInPlacementName),
        (Kind.Ads, HostileDocumentTests.Surrogates.AdsInNetwork),
        (Kind.Analytics, HostileDocumentTests.Surrogates.AnalyticsInKey),
        (Kind.Analytics, HostileDocumentTests.Surrogates.AnalyticsInFlag),
        (Kind.Analytics, """{"AnalyticsEnabled": true, "AnalyticsIDs": {"FlurryID": "TDS😀HIPPEDFLURRYKEY01"}}"""),
        (Kind.Catalogue, HostileDocumentTests.Surrogates.CatalogueInPackage),
        (Kind.Catalogue, HostileDocumentTests.Surrogates.CatalogueInOtherGroup),
    ];

    private static string Sample(string relative) => File.ReadAllText(Path.Combine(PublisherServerHost.DefaultContentRoot, relative));

    private static string[] Seeds(Kind kind) => kind switch
    {
        Kind.Ads => [Sample("AdsMediation/com.zarn.transitdrive.json"), AdsDocs.Config(testMode: "TRUE")],
        Kind.Analytics => [Sample("ZarnAnalytics/com.zarn.transitdrive.json"), """{"AnalyticsEnabled": "yes", "DebugMode": 1, "AnalyticsIDs": {"FlurryID": "ABCDEFGHIJKL", "OneSignalID": "o"}}"""],
        _ => [Sample("CrossPromotion/MoreApps.json")],
    };

    [Fact]
    public void Mutated_documents_never_escape_and_apply_whole_or_not_at_all()
    {
        // The fixed seed gives the same mutations on every run, which makes a reported case number
        // repeatable. All cases draw from this one sequence, so changing Tokens, the seeds or the
        // edits alters the cases that follow.
        var random = new Random(20240611);
        var cases = 0;
        foreach (var (kind, text) in Fixtures)
        {
            Check(kind, text);
            cases++;
        }
        foreach (var kind in Enum.GetValues<Kind>())
        {
            var seeds = Seeds(kind);
            for (var i = 0; i < CasesPerKind; i++)
            {
                var text = Mutate(seeds[i % seeds.Length], random);
                try
                {
                    Check(kind, text);
                }
                catch (Exception e)
                {
                    // Wraps the failure with the kind, case number and document, since an
                    // assertion message alone would not show which mutated text caused it.
                    throw new Xunit.Sdk.XunitException($"{kind} case {i} failed: {e.Message}\n{e.StackTrace}\ndocument: {Escape(text)}");
                }
                cases++;
            }
        }
        // Eight fixtures and 3 × 1200 mutations make 3608. The 3 is the number of Kind members, so
        // adding a kind fails here until it is updated.
        Assert.Equal(Fixtures.Length + 3 * CasesPerKind, cases);
        // Catches exceptions that were swallowed and logged on the way, which the try block above
        // cannot see.
        Assert.DoesNotContain(_t.Log.Messages, m => m.Contains("Exception", StringComparison.Ordinal));
    }

    private void Check(Kind kind, string text)
    {
        switch (kind)
        {
            case Kind.Ads: CheckAds(text); break;
            case Kind.Analytics: CheckAnalytics(text); break;
            default: CheckCatalogue(text); break;
        }
    }

    private void CheckAds(string text)
    {
        // The marker "before" and the two true flags differ from the empty configuration, so a
        // reset, an applied value and an untouched value can be told apart.
        var ids = new ZarnAdNetworkIDS { _admobAppID = "before" };
        var adType = new ZarnAdType();
        _ads._AllEnabled = true;
        _ads._TestMode = true;
        _ads._zarnAdNetworkIDS = ids;
        _ads._zarnAdType = adType;

        AdMediationServerController.Instance.populateZarnAdsParamsFromFile(text, _ads);

        // The expected outcome comes from the same reader the controller offers, so what follows
        // tests how values are applied, not whether the JSON was interpreted correctly.
        var values = AdMediationServerController.ReadDocument(text);
        if (values is not { AllEnabled: true })
        {
            // Malformed, or ads off: the empty configuration, nothing of the document.
            Assert.False(_ads._AllEnabled);
            Assert.False(_ads._TestMode);
            Assert.Equal("", _ads._zarnAdNetworkIDS._admobAppID);
            return;
        }
        Assert.True(_ads._AllEnabled);
        // A field missing from the document keeps the manager's earlier value: without TestMode
        // the true set above stays, and without Ids the "before" marker stays.
        Assert.Equal(values.TestMode ?? true, _ads._TestMode);
        Assert.Equal(values.Ids is null ? "before" : values.Ids._admobAppID, _ads._zarnAdNetworkIDS._admobAppID);
        var applied = _ads._zarnAdType;
        if (values.AdType is null) Assert.Same(adType, applied);
        // Repeated pieces can make lists very long, so both the placements and the networks inside
        // each one are held to the limit.
        foreach (var list in new[] { applied._zarnInterstitialMediation._placeHolder, applied._zarnRewardedMediation._placeHolder })
        {
            Assert.InRange(list.Count, 0, AdMediationServerController.MaxListEntries);
            Assert.All(list, p => Assert.InRange(p._adNetworkName.Count, 0, AdMediationServerController.MaxListEntries));
        }
    }

    private void CheckAnalytics(string text)
    {
        // Debug mode starts as true and the key as "before", so that clearing them for a malformed
        // text is visible.
        var ids = new ZarnAdAnalyticsIDS { _FlurryID = "before" };
        _analytics._AnalyticsEnabled = false;
        _analytics._DebugMode = true;
        _analytics._adAnalyticsIDS = ids;

        ZarnAnalyticsServerController.Instance.populateZarnAnalyticsParamsFromFile(text, _analytics);
        // The raw text goes into a log line, masked: it must stay writable.
        var logged = AnalyticsJson.MaskKeys(text);
        // Clean returning its input unchanged is the test for writable text: nothing was left in
        // it for Clean to replace.
        Assert.Equal(LogText.Clean(logged), logged);

        var values = AnalyticsDocument.FromText(text);
        if (values is null)
        {
            Assert.False(_analytics._AnalyticsEnabled);
            Assert.False(_analytics._DebugMode);
            Assert.Equal("", _analytics._adAnalyticsIDS._FlurryID);
            return;
        }
        Assert.Equal(values.Enabled, _analytics._AnalyticsEnabled);
        // A readable document that turns analytics off changes only the enabled flag. Debug mode
        // and the ids object stay as they were, unlike the malformed case above, which empties
        // them.
        if (!values.Enabled)
        {
            Assert.True(_analytics._DebugMode);
            Assert.Same(ids, _analytics._adAnalyticsIDS);
            return;
        }
        Assert.Equal(values.DebugMode ?? true, _analytics._DebugMode);
        var key = _analytics._adAnalyticsIDS._FlurryID;
        Assert.Equal(values.Ids is null ? "before" : values.Ids._FlurryID, key);
        // Masking shortens the key, and the cut must not leave half a surrogate pair behind.
        var masked = AnalyticsKeyMask.Mask(key);
        Assert.Equal(LogText.Clean(masked), masked);
    }

    private static void CheckCatalogue(string text)
    {
        foreach (var group in new[] { "Group1", "Group2", "" })
        {
            var packages = CrossPromotionServerController.GroupPackages(text, group, out var listed);
            // Null means there is no list to check for this group. Otherwise listed may exceed the
            // count, because it also covers entries beyond MaxPackages.
            if (packages is null) continue;
            Assert.InRange(packages.Count, 0, CrossPromotionServerController.MaxPackages);
            Assert.True(listed >= packages.Count);
            Assert.All(packages, p => Assert.Equal(LogText.Clean(p), p));
        }
    }

    private static readonly string[] Tokens =
    [
        "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\ud83d", "\\u0000", "\\", "\"", "{", "}", "[", "]", ",", ":", "null", "true",
        "\"FALSE\"", "-0", "1e999", "\"\"", "😀", "\uFFFD", "\"Admob\"", "\"Network\"", "{\"Network\":[\"Unity\",\"Unity\"]}",
    ];

    /// <summary>One to four edits: flipped bytes (decoded as the HTTP layer decodes them), cuts, inserted tokens, repeats.</summary>
    private static string Mutate(string seed, Random random)
    {
        var text = seed;
        // The upper bound of Next is exclusive, so this gives 1 to 4 edits, each working on the
        // result of the one before.
        var edits = random.Next(1, 5);
        for (var e = 0; e < edits; e++)
        {
            var at = text.Length == 0 ? 0 : random.Next(text.Length);
            // Six draws cover five kinds of edit: 2 and 3 both insert a token, so about a third of
            // the edits do that.
            switch (random.Next(6))
            {
                case 0:
                    var bytes = Encoding.UTF8.GetBytes(text);
                    // Flips one bit of one byte. If the bytes are then no longer valid UTF-8,
                    // decoding puts U+FFFD in their place instead of throwing.
                    if (bytes.Length > 0) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                    text = Encoding.UTF8.GetString(bytes);
                    break;
                case 1:
                    text = text[..at];
                    break;
                case 2:
                case 3:
                    text = text.Insert(at, Tokens[random.Next(Tokens.Length)]);
                    break;
                case 4:
                    // The piece is at most 63 characters and is inserted up to 399 times, so one
                    // edit adds at most 25,137 characters. At the end of the text the piece is
                    // shortened to what remains.
                    var length = Math.Min(text.Length - at, random.Next(1, 64));
                    var piece = text.Substring(at, length);
                    text = text.Insert(at, string.Concat(Enumerable.Repeat(piece, random.Next(2, 400))));
                    break;
                default:
                    // A string value somewhere gets a lone surrogate escape.
                    var quote = text.IndexOf('"', at);
                    // The quote found may open or close a string, so the escape can land in a key,
                    // in a value or between tokens. With no quote after the position, the text
                    // stays as it is.
                    if (quote >= 0) text = text.Insert(quote + 1, random.Next(2) == 0 ? "\\ud800" : "\\udfff");
                    break;
            }
        }
        // What arrives has been through the HTTP layer's UTF-8 decoding: no half characters of its own.
        return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// Repeats can make a document huge, so a failure message shows only its first 2000 characters.
    /// </summary>
    private static string Escape(string text) => text.Length > 2000 ? text[..2000] + "…" : text;
}
