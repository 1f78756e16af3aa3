/*
 * Checks the static Network entry point, the scripted FakeNetwork and the real SystemNetwork, the
 * last against a local HTTP listener. A request yields an HTTP status, or -1 when there is none,
 * as after a refused address, a time-out, a cancellation or an implementation that throws.
 * Network.current and the log event are static, so the constructor and Dispose reset them around
 * each test, and a test may install its own network without putting the old one back.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using IslandLegions.Engine;

namespace IslandLegions.Engine.Tests.Networking;

public class NetworkTests : IDisposable
{
    readonly List<string> _log = new();

    /// <summary>
    /// Awaited requests may continue on pool threads and log from there, so adding to the list
    /// takes the lock.
    /// </summary>
    void OnLog(IslandLegions.Engine.Debug.Level level, string text) { lock (_log) _log.Add(text); }

    public void Dispose()
    {
        IslandLegions.Engine.Debug.Logged -= OnLog;
        Network.Reset();
    }

    public NetworkTests()
    {
        EngineRuntime.Reset();
        Network.Reset();
        IslandLegions.Engine.Debug.WriteToConsole = false;
        IslandLegions.Engine.Debug.Logged += OnLog;
    }

    /// <summary>
    /// Long enough for calls that answer at once, and short enough that a test which needs a
    /// time-out to expire still ends quickly.
    /// </summary>
    static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    [Fact]
    public void The_system_network_is_the_default_and_reset_puts_it_back()
    {
        Assert.IsType<SystemNetwork>(Network.current);
        var fake = new FakeNetwork { reachability = NetworkReachability.ReachableViaCarrierDataNetwork };
        Network.current = fake;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Network.reachability);
        Network.Reset();
        Assert.IsType<SystemNetwork>(Network.current);
    }

    public static TheoryData<string> NotWebAddresses() => new()
    {
        null, "", "   ", "example.com", "ftp://example.com/file", "file:///etc/passwd", "javascript:alert(1)",
        "http//missing-colon.example", "/relative/path", "mailto:a@b.c",
    };

    [Theory, MemberData(nameof(NotWebAddresses))]
    public async Task Only_http_and_https_addresses_are_requested(string url)
    {
        var fake = new FakeNetwork { defaultStatus = 200 };
        // The fake would give 200 to any address it accepted, so -1 here shows that the address
        // was refused before the scripted status was used. The two log lines below are one from
        // each implementation.
        Assert.Equal(-1, await fake.HeadAsync(url, Short, default));
        Assert.Equal(-1, await new SystemNetwork().HeadAsync(url, Short, default));
        Assert.Equal(2, _log.Count(l => l.Contains("only http and https")));
    }

    [Fact]
    public async Task Fake_answers_with_the_status_of_each_address()
    {
        // Reachability does not gate the fake's requests: it says NotReachable, yet the scripted
        // 200 and 404 still come back.
        var fake = new FakeNetwork { reachability = NetworkReachability.NotReachable };
        fake.SetStatus("https://ok.example/", 200);
        fake.SetStatus("https://gone.example/", 404);
        Network.current = fake;
        Assert.Equal(200, await Network.HeadAsync("https://ok.example/", Short));
        Assert.Equal(404, await Network.HeadAsync("https://gone.example/", Short));
        // With neither a status of its own nor a default, an address gives -1, but it is still
        // recorded in requests, in call order.
        Assert.Equal(-1, await Network.HeadAsync("https://unknown.example/", Short));
        Assert.Equal(new[] { "https://ok.example/", "https://gone.example/", "https://unknown.example/" }, fake.requests);
    }

    [Fact]
    public async Task Fake_delay_is_cut_short_by_the_time_out()
    {
        var fake = new FakeNetwork { defaultStatus = 200, delay = TimeSpan.FromMilliseconds(50) };
        Assert.Equal(200, await fake.HeadAsync("http://a.example/", TimeSpan.FromSeconds(5), default));
        // The 30 s delay now exceeds the 300 ms limit. The 5 s bound below tells a wait that was
        // cut short from one that ran its full delay.
        fake.delay = TimeSpan.FromSeconds(30);
        var clock = Stopwatch.StartNew();
        Assert.Equal(-1, await fake.HeadAsync("http://a.example/", Short, default));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task Held_requests_wait_for_the_test_to_answer_or_time_them_out()
    {
        var fake = new FakeNetwork { holdRequests = true };
        fake.SetStatus("http://a.example/", 200);
        var a = fake.HeadAsync("http://a.example/", TimeSpan.FromSeconds(30), default);
        var b = fake.HeadAsync("http://b.example/", TimeSpan.FromSeconds(30), default);
        await Task.Delay(20);
        Assert.False(a.IsCompleted || b.IsCompleted);
        Assert.Equal(2, fake.heldCount);
        // Answer with an address releases just the requests held for it and returns how many, so b
        // stays pending until TimeOutHeld ends it with -1.
        Assert.Equal(1, fake.Answer("http://a.example/"));
        Assert.Equal(200, await a);
        Assert.False(b.IsCompleted);
        Assert.Equal(1, fake.TimeOutHeld());
        Assert.Equal(-1, await b);
        Assert.Equal(-1, await fake.HeadAsync("http://c.example/", Short, default)); // its own time-out
    }

    sealed class Checker : Behaviour
    {
        /// <summary>
        /// Means "no answer yet"; -1 would not do, because it is a real result of a request.
        /// </summary>
        public int status = int.MinValue;
        public IEnumerator Check(string url)
        {
            var request = Network.Head(url, TimeSpan.FromSeconds(3));
            // Yielding the request suspends the routine until it is done, so statusCode is read
            // only after that.
            yield return request;
            status = request.statusCode;
        }
    }

    [Fact]
    public void A_routine_waits_on_a_request_and_reads_its_status()
    {
        SceneManager.CreateEmptyScene("net");
        var fake = new FakeNetwork { holdRequests = true, defaultStatus = 204 };
        Network.current = fake;
        var checker = new GameObject("checker").AddComponent<Checker>();
        checker.StartCoroutine(checker.Check("https://probe.example/"));
        GameLoop.Run(5);
        Assert.Equal(int.MinValue, checker.status);
        // Without an address it releases the held request, and as no status was set for that
        // address the default 204 is used.
        fake.Answer();
        // The frame in which the routine resumes is not fixed, so frames are ticked until the
        // status changes. The 5 s limit turns a lost answer into a failed assertion instead of an
        // endless loop.
        var clock = Stopwatch.StartNew();
        while (checker.status == int.MinValue && clock.Elapsed < TimeSpan.FromSeconds(5)) GameLoop.Tick(1f / 60f);
        Assert.Equal(204, checker.status);
    }

    sealed class ThrowingNetwork : INetwork
    {
        public NetworkReachability reachability => throw new InvalidOperationException("no adapter");
        /// <summary>
        /// Not async, so it throws from the call itself rather than returning a faulted task;
        /// Network has to guard the call as well as the await.
        /// </summary>
        public Task<int> HeadAsync(string url, TimeSpan timeout, CancellationToken ct) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public async Task A_faulty_network_reads_as_no_network()
    {
        Network.current = new ThrowingNetwork();
        Assert.Equal(NetworkReachability.NotReachable, Network.reachability);
        Assert.Equal(-1, await Network.HeadAsync("https://x.example/", Short));
        // The status is read without ticking a frame, so the failure must already be recorded when
        // Head returns.
        Assert.Equal(-1, Network.Head("https://x.example/", Short).statusCode);
    }

    // ---- the real client against a local server ----

    static int FreePort()
    {
        // Port 0 asks the system for an unused port. The listener is stopped before the number is
        // returned, so that the HTTP server can bind to it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task System_network_reports_the_status_and_times_out_on_a_silent_server()
    {
        int port = FreePort();
        string root = $"http://127.0.0.1:{port}/";
        using var server = new HttpListener();
        server.Prefixes.Add(root);
        server.Start();
        var methods = new List<string>();
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext ctx;
                // Stopping the server makes the pending accept throw, and that ends the loop; the
                // stop flag alone would not wake it.
                try { ctx = await server.GetContextAsync(); }
                catch { return; }
                lock (methods) methods.Add(ctx.Request.HttpMethod);
                string path = ctx.Request.Url!.AbsolutePath;
                // Leaves the response open and goes back to accepting, so the client's own limit
                // has to end the request.
                if (path == "/silent") continue; // never answers
                ctx.Response.StatusCode = path == "/ok" ? 200 : 404;
                ctx.Response.Close();
            }
        });

        var net = new SystemNetwork();
        Assert.Equal(200, await net.HeadAsync(root + "ok", TimeSpan.FromSeconds(5), default));
        Assert.Equal(404, await net.HeadAsync(root + "missing", TimeSpan.FromSeconds(5), default));
        var clock = Stopwatch.StartNew();
        Assert.Equal(-1, await net.HeadAsync(root + "silent", Short, default));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), $"time-out took {clock.Elapsed}");
        Assert.Contains(_log, l => l.Contains("timed out"));
        // The serving task adds to this list on another thread, hence the lock. Each request so
        // far must have arrived as HEAD.
        lock (methods) Assert.All(methods, m => Assert.Equal("HEAD", m));

        // Cancels after 50 ms, far below the 30 s limit, so the -1 comes from the token, and
        // cancelling does not surface as an exception.
        using var cancel = new CancellationTokenSource(50);
        Assert.Equal(-1, await net.HeadAsync(root + "silent", TimeSpan.FromSeconds(30), cancel.Token));

        stop.Cancel();
        server.Stop();
        Assert.Equal(-1, await net.HeadAsync(root + "ok", TimeSpan.FromSeconds(5), default)); // refused: nobody listens
    }
}
