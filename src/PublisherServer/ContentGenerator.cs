/*
 * Builds a set of JSON documents and encoded pictures in memory, keyed by relative path, then
 * brings the content folders on disk into line with it. Generate is the entry point: it runs the
 * Write methods through Json, draws each game with PromoArt and passes the canvas to Encode, then
 * deletes stale files and writes the new ones. Games decides the pictures, Groups the catalogue
 * and Membership both answer tables. These lists are joined only by package name and nothing here
 * checks the match, so a new game must be added to each list it belongs in.
 */
using System.Text.Json;
using StbImageWriteSharp;
using TransitDrive.PublisherServer.Art;

namespace TransitDrive.PublisherServer;

/// <summary>
/// Writes the sample content folder: the game's ads and analytics documents, the
/// cross-promotion catalogue, its group and switch tables and every promoted game's pictures.
/// The output depends on nothing but this code, so the checked-in folder can always be rebuilt
/// byte for byte.
/// </summary>
public static class ContentGenerator
{
    /// <summary>
    /// Names the ads and analytics files as well as the first game, so after a change the next run
    /// deletes the two files with the old name as stale.
    /// </summary>
    public const string ApplicationIdentifier = "com.zarn.transitdrive";

    // Google's published AdMob sample ids: they always serve test ads and are safe to ship.
    public const string AdmobSampleAppId = "ca-app-pub-3940256099942544~3347511713";
    /// <summary>
    /// Serves three keys of the ads document: both banners and the native rectangle.
    /// </summary>
    public const string AdmobSampleBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string AdmobSampleInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string AdmobSampleInterstitialVideoId = "ca-app-pub-3940256099942544/8691691433";
    public const string AdmobSampleRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string UnitySampleGameId = "1234567";
    public const string FlurrySampleKey = "SAMPLEFLURRYKEY00000";

    /// <summary>
    /// Both pacing values are in seconds and only written into the ads document; nothing in this
    /// class enforces them.
    /// </summary>
    public const int InterstitialMinSecondsBetween = 90;
    public const int InterstitialNoneInFirstSeconds = 60;

    /// <summary>
    /// On the encoder's scale of 1 to 100. Another value changes the bytes of each JPEG picture, so
    /// the checked-in folder must then be rebuilt.
    /// </summary>
    private const int JpegQuality = 90;

    /// <summary>
    /// Shared by all calls of Encode, because the state it guards is static and not tied to one
    /// ImageWriter.
    /// </summary>
    private static readonly object WriterLock = new();

    /// <summary>Interstitial placements of the game and the networks asked, in order.</summary>
    public static readonly IReadOnlyList<(string Placement, string[] Networks)> InterstitialPlacements =
    [
        ("MainMenuPlay", ["Admob", "Unity", "ZarnAds"]),
        ("LvlSelectNext", ["Admob", "ZarnAds", "Unity"]),
        ("ItemSelectNext", ["Unity", "Admob", "ZarnAds"]),
        ("GamePlayComplete", ["Admob", "Unity", "ZarnAds"]),
        ("GamePlayFail", ["Unity", "Admob", "ZarnAds"]),
        ("SettingsBtn", ["ZarnAds", "Admob"]),
        ("HomeBtn", ["Admob", "ZarnAds"]),
        ("RetryBtn", ["Unity", "ZarnAds"]),
        ("PauseBtn", ["ZarnAds", "Admob", "Unity"]),
        ("Location1", ["Admob", "Unity", "ZarnAds"]),
        ("Location2", ["Unity", "Admob"]),
        ("Location3", ["ZarnAds", "Unity"]),
        ("Location4", ["Admob", "ZarnAds"]),
    ];

    /// <summary>Rewarded placements of the game and the networks asked, in order.</summary>
    public static readonly IReadOnlyList<(string Placement, string[] Networks)> RewardedPlacements =
    [
        ("MainMenuRewarded", ["Admob", "Unity"]),
        ("LvlSelectionRewarded", ["Unity", "Admob"]),
        ("ItemSelectionRewarded", ["Admob", "Unity"]),
        ("LvlRetryRewarded", ["Admob", "Unity"]),
        ("RewardedLocation1", ["Unity", "Admob"]),
        ("RewardedLocation2", ["Admob", "Unity"]),
        ("RewardedLocation3", ["Unity", "Admob"]),
    ];

    /// <summary>The publisher's games; the first is this game itself.</summary>
    public static readonly IReadOnlyList<PromotedGame> Games =
    [
        new(ApplicationIdentifier, "Transit Drive", "TD", PicturedVehicle.Bus,
            new(52, 124, 214), new(160, 214, 250), new(92, 170, 88), new(250, 186, 40), new(40, 84, 170),
            PictureFormat.Png, PictureFormat.Jpeg),
        new("com.zarn.citybussimulator", "City Bus Simulator", "CB", PicturedVehicle.Bus,
            new(255, 126, 84), new(255, 214, 150), new(118, 150, 92), new(46, 156, 214), new(250, 250, 250),
            PictureFormat.Jpeg, PictureFormat.Png),
        new("com.zarn.cargotruckhill", "Cargo Truck Hill", "CT", PicturedVehicle.Truck,
            new(232, 150, 60), new(252, 222, 160), new(196, 146, 86), new(40, 110, 90), new(226, 72, 56),
            PictureFormat.Png, PictureFormat.Jpeg),
        new("com.zarn.taxirush", "Taxi Rush", "TR", PicturedVehicle.Taxi,
            new(40, 30, 90), new(210, 90, 140), new(70, 60, 120), new(252, 204, 24), new(30, 30, 30),
            PictureFormat.Jpeg, PictureFormat.Jpeg),
        new("com.zarn.offroadjeep", "Offroad Jeep", "OJ", PicturedVehicle.Jeep,
            new(70, 170, 200), new(200, 236, 230), new(104, 140, 70), new(210, 90, 40), new(60, 60, 60),
            PictureFormat.Png, PictureFormat.Png),
        new("com.zarn.parkingmaster", "Parking Master", "PM", PicturedVehicle.SportsCar,
            new(20, 60, 120), new(90, 170, 220), new(60, 120, 110), new(220, 40, 70), new(250, 250, 250),
            PictureFormat.Jpeg, PictureFormat.Jpeg),
        new("com.zarn.trainexpress", "Train Express", "TE", PicturedVehicle.Train,
            new(120, 80, 200), new(250, 180, 200), new(96, 150, 120), new(236, 240, 246), new(210, 40, 60),
            PictureFormat.Png, PictureFormat.Jpeg),
        new("com.zarn.firetruckrescue", "Fire Truck Rescue", "FR", PicturedVehicle.FireTruck,
            new(60, 40, 50), new(250, 120, 60), new(110, 80, 70), new(214, 36, 36), new(250, 250, 250),
            PictureFormat.Jpeg, PictureFormat.Png),
    ];

    /// <summary>The catalogue's groups: package names in display order.</summary>
    public static readonly IReadOnlyList<(string Group, string[] Packages)> Groups =
    [
        ("Group1", [ApplicationIdentifier, "com.zarn.citybussimulator", "com.zarn.cargotruckhill",
            "com.zarn.taxirush", "com.zarn.offroadjeep", "com.zarn.parkingmaster"]),
        ("Group2", ["com.zarn.trainexpress", "com.zarn.firetruckrescue", ApplicationIdentifier, "com.zarn.citybussimulator"]),
        ("Group3", ["com.zarn.cargotruckhill", "com.zarn.offroadjeep", "com.zarn.firetruckrescue"]),
        ("Group4", ["com.zarn.taxirush", "com.zarn.parkingmaster", "com.zarn.trainexpress", ApplicationIdentifier]),
        ("Group5", ["com.zarn.firetruckrescue", "com.zarn.trainexpress", "com.zarn.cargotruckhill", "com.zarn.citybussimulator"]),
    ];

    /// <summary>Which group each game belongs to (the group controller's answers).</summary>
    public static readonly IReadOnlyList<(string Package, string Group)> Membership =
    [
        (ApplicationIdentifier, "Group1"),
        ("com.zarn.citybussimulator", "Group2"),
        ("com.zarn.cargotruckhill", "Group5"),
        ("com.zarn.taxirush", "Group4"),
        ("com.zarn.offroadjeep", "Group3"),
        ("com.zarn.parkingmaster", "Group4"),
        ("com.zarn.trainexpress", "Group2"),
        ("com.zarn.firetruckrescue", "Group3"),
    ];

    /// <summary>
    /// Rewrites the content under <paramref name="contentRoot"/>. Files this generator does not
    /// make are left alone, except stale ones in the folders it owns.
    /// </summary>
    public static void Generate(string contentRoot)
    {
        // The whole set is built before the disk is touched, so an exception while drawing or
        // encoding leaves the folder as it was. Keys are paths relative to the root with forward
        // slashes, and ordinal order keeps the writing order the same under any culture.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [$"AdsMediation/{ApplicationIdentifier}.json"] = Json(WriteAdsDocument),
            [$"ZarnAnalytics/{ApplicationIdentifier}.json"] = Json(WriteAnalyticsDocument),
            ["CrossPromotion/MoreApps.json"] = Json(WriteCatalogue),
            [ContentPaths.GroupsTable] = Json(w => WriteTable(w, Membership.Select(m => (m.Package, m.Group)), defaultAnswer: null)),
            // Every known game shows its promotions; anything else asking is told it is off.
            [ContentPaths.EnableTable] = Json(w => WriteTable(w, Membership.Select(m => (m.Package, "1")), defaultAnswer: "0")),
        };

        // Three pictures for each of the eight games make 24 files. A package named in Groups has
        // pictures only if Games lists it too.
        foreach (PromotedGame game in Games)
        {
            // The extension is fixed by the folder and does not follow the format: City Bus
            // Simulator's icon is JPEG data in a .png file and its other pictures are PNG data in
            // .jpg files. A reader has to go by the bytes.
            files[$"CrossPromotion/Icons/{game.PackageName}.png"] = Encode(PromoArt.Icon(game), game.IconFormat);
            files[$"CrossPromotion/Interstitials/{game.PackageName}.jpg"] = Encode(PromoArt.Interstitial(game), game.PictureFormat);
            files[$"CrossPromotion/Banner/{game.PackageName}.jpg"] = Encode(PromoArt.Banner(game), game.PictureFormat);
        }

        string root = Path.GetFullPath(contentRoot);
        // Stale files go before the new ones are written. On a file system that ignores case, the
        // other order could write into a file whose name differs only in case and then delete it
        // as stale.
        foreach (string folder in new[] { "AdsMediation", "ZarnAnalytics", "CrossPromotion" })
        {
            string path = Path.Combine(root, folder);
            // On a first run the folder does not exist yet, and enumerating it would throw.
            if (!Directory.Exists(path))
            {
                continue;
            }

            // Only files are visited, so a subfolder left empty by the deletions stays.
            foreach (string existing in Directory.EnumerateFiles(path, "*", SearchOption.AllDirectories))
            {
                // Brings the path into the form of the keys: on Windows,
                // CrossPromotion\Icons\old.png becomes CrossPromotion/Icons/old.png. Without this
                // no file in a folder would match there and each would be deleted.
                string relative = Path.GetRelativePath(root, existing).Replace(Path.DirectorySeparatorChar, '/');
                if (!files.ContainsKey(relative))
                {
                    // Anything not in the set goes, including files put here by hand, so hand-made
                    // content must live outside these three folders.
                    File.Delete(existing);
                }
            }
        }

        foreach ((string relative, byte[] bytes) in files)
        {
            string path = Path.Combine(root, relative);
            // Does nothing when the folder is already there, so it can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    /// <summary>
    /// Writes four switches and settings groups in a fixed order: the flags, the pacing, the ids
    /// and then the ad types. The order has no meaning in JSON but is part of the byte-for-byte
    /// output.
    /// </summary>
    private static void WriteAdsDocument(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteBoolean("ZarnLogs", true);
        w.WriteBoolean("AllEnabled", true);
        w.WriteBoolean("TestMode", true);

        // At most one interstitial a minute and a half, and none in a session's first minute.
        w.WriteStartObject("InterstitialPacing");
        w.WriteNumber("MinSecondsBetween", InterstitialMinSecondsBetween);
        w.WriteNumber("NoneInFirstSeconds", InterstitialNoneInFirstSeconds);
        w.WriteEndObject();

        w.WriteStartObject("AdIDs");
        w.WriteString("AdmobAppID", AdmobSampleAppId);
        w.WriteString("AdmobBannerID", AdmobSampleBannerId);
        w.WriteString("AdmobBannerID2", AdmobSampleBannerId);
        w.WriteString("AdmobInterstitialID", AdmobSampleInterstitialId);
        // The "High" key gets the video sample id, so the two interstitial keys can be told apart
        // in a test.
        w.WriteString("AdmobInterstitialIDHigh", AdmobSampleInterstitialVideoId);
        w.WriteString("AdmobRewardedID", AdmobSampleRewardedId);
        // The native rectangle is a banner view of medium-rectangle size.
        w.WriteString("AdmobNativeRectID", AdmobSampleBannerId);
        w.WriteString("UnityAppID", UnitySampleGameId);
        // The banner and placement lists here name only Admob, Unity and ZarnAds, so the keys of
        // these other networks carry no id.
        foreach (string unused in new[] { "FBBannerID", "FBInterID", "FBRewardedID", "ISAPPID",
            "AppLovinSDKKey", "MopubBannerID", "MopubInterstitialID", "MopubRewardedID" })
        {
            w.WriteString(unused, "");
        }

        w.WriteEndObject();

        // Banners are single objects with a place and a size, while Interstitial and Rewarded hold
        // one object for each placement.
        w.WriteStartObject("AdType");
        WriteBanner(w, "BanerAd", "TopCentre", "Banner", ["Admob", "Unity"]);
        WriteBanner(w, "BanerAd2", "BottomCentre", "Banner", ["Admob"]);
        WritePlacements(w, "Interstitial", InterstitialPlacements);
        WritePlacements(w, "Rewarded", RewardedPlacements);
        WriteBanner(w, "NativeRect", "BottomLeft", "MediumRectangle", ["Admob"]);
        w.WriteEndObject();

        w.WriteEndObject();
    }

    /// <summary>
    /// Must be called while an object is open, since it writes a named property; the writer throws
    /// if the nesting is wrong.
    /// </summary>
    private static void WriteBanner(Utf8JsonWriter w, string key, string position, string size, string[] networks)
    {
        w.WriteStartObject(key);
        w.WriteBoolean("Enabled", true);
        w.WriteString("Position", position);
        w.WriteString("Size", size);
        WriteNetworks(w, networks);
        w.WriteEndObject();
    }

    /// <summary>
    /// Nests the placements one level deeper than the key, under "placeholder": Interstitial gives
    /// {"placeholder": {"HomeBtn": {"Network": ["Admob", "ZarnAds"]}}}.
    /// </summary>
    private static void WritePlacements(Utf8JsonWriter w, string key, IEnumerable<(string Placement, string[] Networks)> placements)
    {
        w.WriteStartObject(key);
        w.WriteStartObject("placeholder");
        foreach ((string placement, string[] networks) in placements)
        {
            w.WriteStartObject(placement);
            WriteNetworks(w, networks);
            w.WriteEndObject();
        }

        // Two closes, one for "placeholder" and one for the key's own object.
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Keeps the array's order, which is the order in which the networks are asked, so sorting it
    /// would change behaviour.
    /// </summary>
    private static void WriteNetworks(Utf8JsonWriter w, string[] networks)
    {
        w.WriteStartArray("Network");
        foreach (string network in networks)
        {
            w.WriteStringValue(network);
        }

        w.WriteEndArray();
    }

    private static void WriteAnalyticsDocument(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteBoolean("AnalyticsEnabled", true);
        w.WriteBoolean("DebugMode", true);
        w.WriteStartObject("AnalyticsIDs");
        w.WriteString("FlurryID", FlurrySampleKey);
        w.WriteString("OneSignalID", "");
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Gives one array for each group, named after it, with the packages in the order they are
    /// listed. A game may stand in several groups, as this game does in Group1, Group2 and Group4.
    /// </summary>
    private static void WriteCatalogue(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        foreach ((string group, string[] packages) in Groups)
        {
            w.WriteStartArray(group);
            foreach (string package in packages)
            {
                w.WriteStringValue(package);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the form AnswerTable.Lookup reads. With the default "0", the enable table answers "1"
    /// for a listed package and "0" for com.example; with a null default, as in the groups table,
    /// an unlisted package gets the empty text.
    /// </summary>
    private static void WriteTable(Utf8JsonWriter w, IEnumerable<(string Key, string Answer)> entries, string? defaultAnswer)
    {
        w.WriteStartObject();
        foreach ((string key, string answer) in entries)
        {
            // Keys should be distinct: the writer does not reject a repeated one, and Lookup stops
            // at the first match.
            w.WriteString(key, answer);
        }

        if (defaultAnswer is not null)
        {
            w.WriteString(AnswerTable.DefaultKey, defaultAnswer);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Runs one Write method against a fresh writer and returns the UTF-8 bytes. The callback must
    /// write one complete JSON value.
    /// </summary>
    private static byte[] Json(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        // The line ending is set because the default follows the operating system, which would
        // make the bytes differ between machines. The inner block disposes the writer, which
        // flushes its buffer into the stream before the last newline is added.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            write(writer);
        }

        // Goes straight to the stream, since the writer is already closed and this newline lies
        // outside the JSON value.
        stream.Write("\n"u8);
        return stream.ToArray();
    }

    /// <summary>
    /// Turns a canvas into the bytes of a picture file, choosing the encoder by format alone and
    /// not by the file's name.
    /// </summary>
    private static byte[] Encode(Canvas canvas, PictureFormat format)
    {
        // Three bytes for each pixel, matching the RedGreenBlue layout given to both encoders; the
        // two must change together. The conversion needs no lock, as it touches only this canvas.
        byte[] rgb = canvas.ToRgbBytes();
        using var stream = new MemoryStream();
        // The encoder port keeps its tables and switches in static fields: one picture at a time.
        lock (WriterLock)
        {
            var writer = new ImageWriter();
            if (format == PictureFormat.Png)
            {
                writer.WritePng(rgb, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream);
            }
            else
            {
                // Only this branch loses detail, and only it uses the quality setting.
                writer.WriteJpg(rgb, canvas.Width, canvas.Height, ColorComponents.RedGreenBlue, stream, JpegQuality);
            }
        }

        return stream.ToArray();
    }
}
