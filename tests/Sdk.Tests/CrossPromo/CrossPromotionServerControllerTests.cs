/*
 * Runs the cross-promotion client against loopback servers and checks the lists it hands out, the
 * lines it logs and the requests it sends. A cycle asks for the app's group, then the on/off
 * switch, then the catalogue, then the pictures for three forms, and hands out one list per form.
 * Tests typically write the standard content, spoil one piece of it, attach a ListRecorder, start
 * the client and step frames. They wait for three lists when all forms should arrive, or for the
 * last routine to end when some should not.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using TransitDrive.Engine.Logging;
using TransitDrive.PublisherServer;
using TransitDrive.Sdk.Ads;
using TransitDrive.Tests.Support;
using static TransitDrive.Sdk.Tests.CrossPromo.CrossPromoWorld;

namespace TransitDrive.Sdk.Tests.CrossPromo;

/// <summary>
/// Shares the collection with the view tests, because the client's events and the domain table are
/// static and must not be used by two tests at once.
/// </summary>
[Collection(SdkStateCollection.Name)]
public sealed class CrossPromotionServerControllerTests
{
    /// <summary>
    /// The app itself sits second in the standard group, so the expected list shows that it is
    /// dropped while the order of the others is kept.
    /// </summary>
    [Fact]
    public void Group_lists_every_other_game_in_catalogue_order_for_each_form()
    {
        using var world = new CrossPromoWorld().StandardContent();
        using var lists = new ListRecorder();
        world.StartClient();
        // Total counts hand-overs and not games: three means that icons, interstitials and banners
        // have each arrived once.
        world.StepUntil(() => lists.Total == 3);

        string[] expected = ["com.pub.alpha", "com.pub.beta", "com.pub.gamma"];
        // Each form is served at a size of its own, so the sizes show that no list was filled with
        // another form's pictures.
        foreach (var (list, w, h) in new[] { (lists.Icons, 8, 6), (lists.Interstitials, 16, 9), (lists.Banners, 32, 4) })
        {
            var apps = Assert.Single(list);
            Assert.Equal(expected, apps.Select(a => a.packageName));
            Assert.Equal(expected.Select(p => Prefix + p), apps.Select(a => a.url));
            Assert.All(apps, a => Assert.Equal((w, h, false), (a.icon!.Texture.Width, a.icon.Texture.Height, a.icon.Texture.IsPlaceholder)));
        }

        Assert.Contains(Gated("icon Loading start For Package .... com.pub.beta"), world.Lines);
        Assert.Contains(Gated("interstitial Loading start For Package .... com.pub.beta"), world.Lines);
        Assert.Contains(Gated("Banner Loading start For Package .... com.pub.beta"), world.Lines);
        Assert.DoesNotContain(world.Lines, l => l.Contains("For Package .... " + AppId, StringComparison.Ordinal));

        // The catalogue and every picture carry a fresh random value; the app's own pictures are never asked for.
        var catalogueAndPictures = world.ServerRequests.Where(r => r.Contains("MoreApps.json") || r.Contains("/Icons/") || r.Contains("/Banner/") || r.Contains("/Interstitials/")).ToList();
        // One catalogue plus three games in three forms makes 1 + 3 * 3 = 10 requests.
        Assert.Equal(10, catalogueAndPictures.Count);
        Assert.All(catalogueAndPictures, r => Assert.Contains("?random=", r));
        // The second word of a request line is its address, so this compares addresses with their
        // random values included.
        Assert.Equal(10, catalogueAndPictures.Select(r => r.Split(' ')[1]).Distinct().Count());
        // The status follows straight after the identifier, so the group request carries no random
        // value.
        Assert.Contains(world.ServerRequests, r => r.StartsWith("GET /CrossPromotion/GroupsController.php?unique_identifier=" + AppId + " 200"));
    }

    /// <summary>
    /// Uses the content folder that comes with the server and the app id it is written for. The
    /// number of games is left open, so the content can grow without breaking the test.
    /// </summary>
    [Fact]
    public void Shipped_sample_content_promotes_the_other_games_of_the_group()
    {
        using var world = new CrossPromoWorld(contentRoot: PublisherServerHost.DefaultContentRoot, appId: "com.zarn.transitdrive");
        using var lists = new ListRecorder();
        world.StartClient();
        world.StepUntil(() => lists.Total == 3);
        Assert.All(new[] { lists.Icons, lists.Interstitials, lists.Banners }, l =>
        {
            var apps = Assert.Single(l);
            Assert.NotEmpty(apps);
            Assert.DoesNotContain(apps, a => a.packageName == "com.zarn.transitdrive" || a.icon!.Texture.IsPlaceholder);
        });
    }

    [Fact]
    public void Each_enabling_runs_a_full_cycle()
    {
        using var world = new CrossPromoWorld().StandardContent();
        using var lists = new ListRecorder();
        var client = world.StartClient();
        world.StepUntil(() => lists.Total == 3);
        // Switching off and on between frames starts a second cycle, which brings the total from 3
        // to 6.
        client.Enabled = false;
        client.Enabled = true;
        world.StepUntil(() => lists.Total == 6);
        Assert.Equal((2, 2, 2), (lists.Icons.Count, lists.Interstitials.Count, lists.Banners.Count));
        // Each cycle hands out a new list object, so a receiver that kept the first one does not
        // see it change.
        Assert.NotSame(lists.Icons[0], lists.Icons[1]);
    }

    /// <summary>
    /// The server is up and has full content, so an empty request log can be put down to the
    /// missing domain alone.
    /// </summary>
    [Fact]
    public void No_domain_makes_no_request()
    {
        using var world = new CrossPromoWorld(DomainName.NONE).StandardContent();
        world.StartClient();
        world.Test.Step(5);
        Assert.Equal(1, world.Count(LogLevel.Error, Gated("Dear Developer Select Domain Name For Cross Promotion")));
        Assert.Empty(world.ServerRequests);
        Assert.Equal(0, world.Runtime.Coroutines.Count);
    }

    /// <summary>
    /// The domain points at a port where nothing listens, so the very first request fails and the
    /// cycle ends without lists.
    /// </summary>
    [Fact]
    public void Refused_group_request_logs_its_error_and_ends()
    {
        using var world = new CrossPromoWorld(serverUp: false);
        using var lists = new ListRecorder();
        world.StartClient();
        world.RunCycleToEnd();
        var line = Assert.Single(world.Test.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith(Gated(""), StringComparison.Ordinal));
        // The wording of a connection error depends on the platform, so the test asks just for
        // some text after the prefix.
        Assert.True(line.Message.Length > Gated("").Length, "the connection error text is logged");
        Assert.Equal(0, lists.Total);
    }

    /// <summary>
    /// Each row breaks either the group or the switch. The group "Unknown" and an empty group both
    /// count as a mismatch. The switch has to be exactly 1: "1 " and "1\n" are treated as off, and
    /// so is a missing or unreadable table. A missing groups.json is logged as an error, while a
    /// cycle that is switched off gets an Info line.
    /// </summary>
    public static TheoryData<string, string, LogLevel, string> GroupAndSwitchFailures => new()
    {
        // groups.json, enabled.json ("" = file absent), expected gated line
        { "", """{"*": 1}""", LogLevel.Error, "HTTP/1.1 404 Not Found" },
        { """{"*": "Unknown"}""", """{"*": 1}""", LogLevel.Error, "Package name missmatch" },
        { """{"*": ""}""", """{"*": 1}""", LogLevel.Error, "Package name missmatch" },
        { """{"*": "Group1"}""", """{"*": 0}""", LogLevel.Info, "Cross Promotion Is Disabled From Server Side" },
        { """{"*": "Group1"}""", """{"*": "1 "}""", LogLevel.Info, "Cross Promotion Is Disabled From Server Side" },
        { """{"*": "Group1"}""", """{"*": "1\n"}""", LogLevel.Info, "Cross Promotion Is Disabled From Server Side" },
        { """{"*": "Group1"}""", "", LogLevel.Info, "Cross Promotion Is Disabled From Server Side" },
        { """{"*": "Group1"}""", "not a table", LogLevel.Info, "Cross Promotion Is Disabled From Server Side" },
    };

    [Theory]
    [MemberData(nameof(GroupAndSwitchFailures))]
    public void Group_and_switch_failures_stop_before_the_catalogue(string groups, string enabled, LogLevel level, string line)
    {
        using var world = new CrossPromoWorld().StandardContent();
        // The standard content is already in place, so the catalogue and pictures are there to be
        // fetched and their absence from the log is due to the broken step.
        if (groups == "") world.Content.Delete("CrossPromotion/groups.json"); else world.Content.Groups(groups);
        if (enabled == "") world.Content.Delete("CrossPromotion/enabled.json"); else world.Content.Enabled(enabled);
        using var lists = new ListRecorder();
        world.StartClient();
        world.RunCycleToEnd();

        // Count compares level and full text, so a line at another level or a repeated line fails
        // here.
        Assert.Equal(1, world.Count(level, Gated(line)));
        Assert.DoesNotContain(world.ServerRequests, r => r.Contains("MoreApps.json"));
        Assert.Equal(0, lists.Total);
    }

    [Fact]
    public void Missing_catalogue_writes_a_plain_engine_line()
    {
        using var world = new CrossPromoWorld().StandardContent();
        world.Content.Delete("CrossPromotion/MoreApps.json");
        using var lists = new ListRecorder();
        world.StartClient();
        world.RunCycleToEnd();
        // The expected text has no class prefix and is at Info level, unlike the gated error that
        // a failed group request writes.
        Assert.Equal(1, world.Count(LogLevel.Info, "HTTP/1.1 404 Not Found"));
        Assert.Equal(0, lists.Total);
    }

    /// <summary>
    /// The rows cover an empty, cut-off or non-JSON file, a wrong shape at the root or under the
    /// key, a key that differs in case, a missing group, a group holding just this app and an empty
    /// group. All must end quietly, with no error line and no icon request.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Group1\": [\"com.pub.alpha\"")]
    [InlineData("<html>oops</html>")]
    [InlineData("[\"com.pub.alpha\"]")]
    [InlineData("{\"Group1\": \"com.pub.alpha\"}")]
    [InlineData("{\"group1\": [\"com.pub.alpha\"]}")]
    [InlineData("{\"Group2\": [\"com.pub.alpha\"]}")]
    [InlineData("{\"Group1\": [\"com.transit.drive\"]}")]
    [InlineData("{\"Group1\": []}")]
    public void Catalogue_without_other_games_of_the_group_hands_out_nothing(string catalogue)
    {
        using var world = new CrossPromoWorld().StandardContent();
        world.Content.Catalogue(catalogue);
        using var lists = new ListRecorder();
        world.StartClient();
        world.RunCycleToEnd();
        Assert.Equal(0, lists.Total);
        Assert.DoesNotContain(world.Test.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(world.ServerRequests, r => r.Contains("/Icons/"));
    }

    /// <summary>
    /// An answer with a line break is neither empty nor "Unknown", so the cycle goes on to fetch
    /// the catalogue. The break stays part of the name and no key matches it.
    /// </summary>
    [Fact]
    public void Group_answer_with_a_line_break_matches_no_catalogue_key()
    {
        using var world = new CrossPromoWorld().StandardContent();
        world.Content.Groups("""{"*": "Group2\n"}""");
        using var lists = new ListRecorder();
        world.StartClient();
        world.RunCycleToEnd();
        Assert.Contains(world.ServerRequests, r => r.Contains("MoreApps.json"));
        Assert.Equal(0, lists.Total);
    }

    /// <summary>
    /// Removes one icon and leaves that game's other pictures in place. The icon list shrinks to
    /// two with its order kept, while the other forms keep all three games.
    /// </summary>
    [Fact]
    public void A_failed_picture_leaves_that_game_out_of_that_form_only()
    {
        using var world = new CrossPromoWorld().StandardContent();
        world.Content.Delete("CrossPromotion/Icons/com.pub.beta.png");
        using var lists = new ListRecorder();
        world.StartClient();
        world.StepUntil(() => lists.Total == 3);

        Assert.Equal(["com.pub.alpha", "com.pub.gamma"], lists.Icons[0].Select(a => a.packageName));
        Assert.Equal(3, lists.Interstitials[0].Count);
        Assert.Equal(3, lists.Banners[0].Count);
        Assert.Equal(1, world.Count(LogLevel.Info, Gated("Load Cross Promo Icon Error: HTTP/1.1 404 Not Found")));
    }

    [Theory]
    [InlineData("Icons", ".png", "Load Cross Promo Icon Error: ")]
    [InlineData("Interstitials", ".jpg", "LoadInterstitials: ")]
    [InlineData("Banner", ".jpg", "Load Cross Promo Banner Error: ")]
    public void A_form_whose_every_picture_fails_is_not_handed_out(string folder, string extension, string prefix)
    {
        using var world = new CrossPromoWorld().StandardContent();
        foreach (var p in new[] { "com.pub.alpha", "com.pub.beta", "com.pub.gamma" }) world.Content.Delete($"CrossPromotion/{folder}/{p}{extension}");
        using var lists = new ListRecorder();
        world.StartClient();
        // Two lists are all that will come, so waiting for three would time out; the end of the
        // routines marks the finished cycle instead.
        world.RunCycleToEnd();

        // One line per failed game, each with the prefix of its own form.
        Assert.Equal(3, world.Count(LogLevel.Info, Gated(prefix + "HTTP/1.1 404 Not Found")));
        Assert.Equal(2, lists.Total);
        var missing = folder switch { "Icons" => lists.Icons, "Interstitials" => lists.Interstitials, _ => lists.Banners };
        // A form without a single picture raises no event at all, rather than handing out an empty
        // list.
        Assert.Empty(missing);
    }

    /// <summary>
    /// The transfer succeeds in all three rows and just the decoding fails: an empty file, bytes
    /// that begin like a PNG, and plain text.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'h', (byte)'i' })]
    public void Undecodable_picture_bytes_give_the_placeholder(byte[] bytes)
    {
        using var world = new CrossPromoWorld().StandardContent();
        world.Content.Write("CrossPromotion/Icons/com.pub.alpha.png", bytes);
        using var lists = new ListRecorder();
        world.StartClient();
        world.StepUntil(() => lists.Total == 3);

        var icons = lists.Icons[0];
        // Unlike a failed transfer, a failed decode keeps the game in the list, with the
        // placeholder as its picture.
        Assert.Equal(3, icons.Count);
        Assert.True(icons[0].icon!.Texture.IsPlaceholder);
        Assert.False(icons[1].icon!.Texture.IsPlaceholder);
        Assert.Contains(world.Test.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Could not decode image", StringComparison.Ordinal));
    }

    /// <summary>
    /// Spoils one banner and one icon for different games, so the checks can show that each
    /// placeholder stays with its own entry and the interstitials are untouched.
    /// </summary>
    [Fact]
    public async Task Hostile_pictures_give_the_placeholder_while_frames_go_on_and_the_lists_arrive_on_the_main_thread()
    {
        using var world = new CrossPromoWorld().StandardContent();
        world.Content.Write("CrossPromotion/Banner/com.pub.alpha.jpg", HostilePictures.HangingJpeg());
        world.Content.Write("CrossPromotion/Icons/com.pub.beta.png", HostilePictures.HugePng());
        using var lists = new ListRecorder();
        world.StartClient();

        // The frames run on a thread of the test's own, which then stands for the main thread; a
        // decode that never ends fails the wait instead of hanging the run.
        var stepping = Task.Run(() =>
        {
            world.StepUntil(() => lists.Total == 3);
            // The lambda has no await, so all frames run on this one thread and its id can be
            // compared with the threads the lists arrived on.
            return Environment.CurrentManagedThreadId;
        });
        // StepUntil checks its own 15 second limit between frames, so it cannot interrupt a frame
        // that blocks. The longer limit here catches that case and still lets the ordinary
        // timeout, which prints the log, come first.
        var mainThread = await stepping.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal([true, false, false], lists.Banners[0].Select(a => a.icon!.Texture.IsPlaceholder));
        Assert.Equal([false, true, false], lists.Icons[0].Select(a => a.icon!.Texture.IsPlaceholder));
        Assert.All(lists.Interstitials[0], a => Assert.False(a.icon!.Texture.IsPlaceholder));
        // The text after the colon is cut off and the lines are sorted, so neither the reason for
        // the failure nor the order in which decodes finish matters.
        Assert.Equal(
            ["Could not decode image 'Banner/com.pub.alpha.jpg'", "Could not decode image 'Icons/com.pub.beta.png'"],
            world.Test.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message.Split(':')[0]).Order());
        Assert.Equal([mainThread, mainThread, mainThread], lists.Threads);
    }

    /// <summary>
    /// The names hold path steps, a query and other reserved characters. The file under
    /// AdsMediation exists, so a name that climbed out of the picture folder would have something
    /// to fetch.
    /// </summary>
    [Fact]
    public void Hostile_package_names_stay_inside_their_own_picture_address()
    {
        using var world = new CrossPromoWorld();
        world.Content.Groups("""{"*": "Group1"}""").Enabled("""{"*": 1}""")
            .Catalogue("""{"Group1": ["../../AdsMediation/com.transit.drive", "com.pub.alpha?x=1#frag", "evil@attacker.example", "com.pub.alpha"]}""")
            .AllPictures("com.pub.alpha")
            .Write("AdsMediation/com.transit.drive.json", "{}");
        using var lists = new ListRecorder();
        world.StartClient();
        world.StepUntil(() => lists.Total == 3);

        Assert.Equal(["com.pub.alpha"], lists.Icons[0].Select(a => a.packageName));
        Assert.DoesNotContain(world.ServerRequests, r => r.StartsWith("GET /AdsMediation", StringComparison.Ordinal));
        // Three refused names in three forms make nine answers with status 400, and com.pub.alpha
        // is left as the single entry.
        Assert.Equal(9, world.ServerRequests.Count(r => r.Contains(" 400 ")));
    }

    /// <summary>A loopback server that answers every cross-promotion request, whatever the names in it, and keeps the raw paths.</summary>
    private sealed class AnyNameServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly string _catalogue;
        /// <summary>
        /// Sent for each picture address, .jpg ones included; that is enough here, since the test
        /// compares names and addresses and not pixels.
        /// </summary>
        private readonly byte[] _picture = Pictures.Png(8, 6);

        public AnyNameServer(string catalogue)
        {
            _catalogue = catalogue;
            // Port 0 makes the system pick a free port. The listener needs a definite number in
            // its prefix, so the probe reads the port and lets go of it before the listener
            // starts.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            BaseAddress = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}/";
            probe.Stop();
            _listener.Prefixes.Add(BaseAddress);
            _listener.Start();
            _ = Task.Run(Serve);
        }

        public string BaseAddress { get; }
        /// <summary>
        /// Filled by the serving task while the test thread may read it, hence the concurrent
        /// queue.
        /// </summary>
        public ConcurrentQueue<string> RawPaths { get; } = new();

        /// <summary>
        /// Answers one request at a time until Dispose closes the listener. The wait for the next
        /// request then throws, and the catch below turns that into a normal end of the task.
        /// </summary>
        private async Task Serve()
        {
            try
            {
                while (true)
                {
                    var context = await _listener.GetContextAsync();
                    // RawUrl keeps the percent escapes as they were sent, which is what the test
                    // has to see.
                    var raw = context.Request.RawUrl ?? "";
                    RawPaths.Enqueue(raw);
                    // The first match wins, and an address that fits none of the three is taken
                    // for a picture.
                    var body = raw.Contains("GroupsController", StringComparison.Ordinal) ? Encoding.UTF8.GetBytes("Group1")
                        : raw.Contains("EnableController", StringComparison.Ordinal) ? Encoding.UTF8.GetBytes("1")
                        : raw.Contains("MoreApps.json", StringComparison.Ordinal) ? Encoding.UTF8.GetBytes(_catalogue)
                        : _picture;
                    context.Response.ContentLength64 = body.Length;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
            }
        }

        public void Dispose() => _listener.Close();
    }

    /// <summary>
    /// Uses the server above, which accepts names that the publisher server refuses, so the escaped
    /// form can be followed all the way to a delivered list.
    /// </summary>
    [Fact]
    public void Package_names_are_escaped_in_picture_and_store_page_addresses()
    {
        // The first four names contain characters with a meaning in addresses (&, =, #, space and
        // /), and the last is a plain one for comparison.
        string[] packages = ["a&id=evil.example", "b#frag", "c d", "e/f", "com.pub.alpha"];
        using var server = new AnyNameServer(JsonSerializer.Serialize(new Dictionary<string, string[]> { ["Group1"] = packages }));
        using var world = new CrossPromoWorld(serverUp: false);
        // The world's constructor has just set this domain to a closed port, so the address has to
        // be replaced after it and before the client starts.
        ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, server.BaseAddress);
        using var lists = new ListRecorder();
        world.StartClient();
        world.StepUntil(() => lists.Total == 3);

        foreach (var apps in new[] { lists.Icons[0], lists.Interstitials[0], lists.Banners[0] })
        {
            Assert.Equal(packages, apps.Select(a => a.packageName));
            foreach (var app in apps)
            {
                var store = new Uri(app.url);
                // An unescaped # in "b#frag" would show up as a fragment here, and the host and
                // path must be the same for every name.
                Assert.Equal(("play.google.com", "/store/apps/details", ""), (store.Host, store.AbsolutePath, store.Fragment));
                // For "a&id=evil.example" the query has to read ?id=a%26id%3Devil.example, one
                // parameter and not two.
                Assert.Equal("?id=" + Uri.EscapeDataString(app.packageName), store.Query);
                Assert.Equal(app.packageName, Uri.UnescapeDataString(store.Query["?id=".Length..]));
            }
        }
        // In the raw path "e/f" must appear as e%2Ff.png, a single segment, and not as a file
        // f.png inside a folder e.
        foreach (var p in packages)
            Assert.Contains(server.RawPaths, r => r.StartsWith("/CrossPromotion/Icons/" + Uri.EscapeDataString(p) + ".png?random=", StringComparison.Ordinal));
    }
}
