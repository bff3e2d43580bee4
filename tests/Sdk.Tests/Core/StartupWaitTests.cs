/*
 * Checks that a blocking start-up download keeps calling the host's WhileBlocked hook while no
 * game frame runs. A local server holds back each answer until the hook has been called three more
 * times, so the downloads can finish promptly only if the host gets its turns. The hook also
 * records the frame number and an update counter, which must not change during the waits. The
 * domain must point at the server before the managers start.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using TransitDrive.Engine.Core;
using TransitDrive.Engine.Logging;
using TransitDrive.Sdk.Ads;
using TransitDrive.Sdk.Analytics;
using TransitDrive.Sdk.Core;
using TransitDrive.Tests.Support;

namespace TransitDrive.Sdk.Tests.Core;

[Collection(SdkStateCollection.Name)]
public sealed class StartupWaitTests
{
    /// <summary>Answers each request with a 404, but only once the game's host has been asked to keep its window going a few times.</summary>
    private sealed class AnswersAfterHostTurns : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; BaseAddress reads the chosen one back after
        /// Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private int _turns;

        public AnswersAfterHostTurns()
        {
            _listener.Start();
            _ = Task.Run(AcceptAll);
        }

        public string BaseAddress => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        public int Turns => Volatile.Read(ref _turns);
        /// <summary>
        /// The game's thread counts turns while pool threads read them, hence the interlocked write
        /// and the volatile read.
        /// </summary>
        public void Turn() => Interlocked.Increment(ref _turns);

        private async Task AcceptAll()
        {
            try
            {
                // Runs until Dispose stops the listener; the pending accept then throws, and the
                // filter below takes that as the normal end.
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync();
                    _ = Task.Run(() => Answer(socket));
                }
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException) { }
        }

        private async Task Answer(Socket socket)
        {
            using var stream = new NetworkStream(socket, ownsSocket: true);
            var buffer = new byte[4096];
            var head = new StringBuilder();
            // A request may arrive in pieces, so reading goes on until the blank line that ends
            // its headers. Zero bytes means that the client has closed.
            while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                var n = await stream.ReadAsync(buffer);
                if (n == 0) return;
                head.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            var from = Turns;
            // Counts from the turns already seen, so the second request needs three new ones. The
            // loop gives up after 2000 waits of 5 ms, about ten seconds, and answers anyway, so a
            // host that is never called cannot hang the test.
            for (var i = 0; i < 2000 && Turns < from + 3; i++) await Task.Delay(5);
            await stream.WriteAsync("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
        }

        public void Dispose() => _listener.Stop();
    }

    private sealed class UpdateCounter : Behaviour
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    [Fact]
    public void While_a_start_up_download_blocks_the_host_keeps_its_window_going_and_no_frame_runs()
    {
        using var server = new AnswersAfterHostTurns();
        ZarnDomains.Reset();
        ZarnDomains.Set(DomainName.BRISKEL_DOT_COM, server.BaseAddress);
        try
        {
            using var t = new TestRuntime();
            var rt = t.Runtime;
            var counter = rt.CreateObject("Counter").AddComponent<UpdateCounter>();
            t.Step();
            var seen = new List<(int Frame, int Updates)>();
            rt.Application.WhileBlocked = () =>
            {
                seen.Add((rt.Time.FrameCount, counter.Updates));
                server.Turn();
            };
            var sdk = rt.CreateObject("ZarnSdk");
            sdk.AddComponent<ZarnAllPluginsDonotDestroy>(r => r._domianNameURL = DomainName.BRISKEL_DOT_COM);
            sdk.AddComponent<ZarnLogsManager>();
            sdk.AddComponent<ZarnAdsManager>(m => m._ZarnLogs = true);
            rt.CreateObject("ZarnAnalytics", sdk).AddComponent<ZarnAnalyticsManager>();
            // The managers start inside the next step, when the frame number has already gone up
            // by one but the counter's Update has not run again.
            var before = (rt.Time.FrameCount + 1, counter.Updates);

            t.Step();

            // Both documents were answered, not timed out: the host was called during each wait.
            var errors = t.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
            Assert.Equal(2, errors.Count(e => e.Contains("404")));
            Assert.DoesNotContain(errors, e => e.Contains("timed out"));
            // Two documents at three turns each make at least six calls.
            Assert.True(seen.Count >= 6, $"the host was called {seen.Count} times");
            // All within the one frame that started the managers, and no game code ran meanwhile.
            Assert.All(seen, s => Assert.Equal(before, s));
        }
        finally
        {
            // Domain addresses are class-wide, so they are restored even when an assertion fails.
            ZarnDomains.Reset();
        }
    }
}
