/*
 * Checks a scripted web client that answers on simulated engine time, and a network status that
 * judges reachability from a supplied list of interfaces. The web tests script answers for an
 * address, issue requests, then advance the engine with Run or Step, since callbacks come only
 * from there. The status tests pass a probe delegate in place of the machine's own interfaces, so
 * interface type, state and failure are under the test's control, and one test also records which
 * thread each probe ran on.
 */
using System.Net.NetworkInformation;

namespace Spirehold.Platform.Tests.Web;

public sealed class FakeWebClientTests : IDisposable
{
    private const string Sheet = "https://sheets.example.com/v4/spreadsheets/abc/values/Sheet1?key=k";
    /// <summary>
    /// Sits between the scripted delays: longer than the 2 s answer that must arrive, shorter than
    /// the 9 s one that must time out.
    /// </summary>
    private static readonly TimeSpan FiveSeconds = TimeSpan.FromSeconds(5);

    private readonly Engine engine = new();
    private readonly FakeWebClient web;
    private readonly LogCapture log = new();

    /// <summary>
    /// The client is built here because a field initializer cannot read another instance field.
    /// xUnit makes a new instance for each test, so scripts and recorded requests do not carry
    /// over.
    /// </summary>
    public FakeWebClientTests() => web = new FakeWebClient(engine);

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_delayed_answer_arrives_on_the_engine_clock()
    {
        web.Reply(Sheet, "[[\"1\"]]", delaySeconds: 2f);
        WebResult? result = null;

        web.Get(Sheet, FiveSeconds, 1000, r => result = r);
        // 1.9 s stops just short of the 2 s delay. The next 0.2 s brings the clock to 2.1 s, past
        // the delay but well inside the 5 s time-out.
        engine.Run(1.9f);
        Assert.Null(result);
        engine.Run(0.2f);

        Assert.Equal(WebResult.Success(200, "[[\"1\"]]"), result);
        Assert.Equal([new FakeWebRequest("GET", Sheet, null, FiveSeconds, 1000)], web.Requests);
    }

    [Fact]
    public void Answers_are_given_in_order_and_the_last_one_repeats()
    {
        // Three answers queue up for one address and four requests are made, so the fourth gets
        // "fine" again. The 503 reply comes back as a failure that still carries its code and
        // body.
        web.Fail(Sheet, "offline").Reply(Sheet, "ok", status: 503).Reply(Sheet, "fine");
        var replies = new List<WebResult>();

        for (var i = 0; i < 4; i++)
            web.Get(Sheet, FiveSeconds, 1000, replies.Add);
        engine.Step(0.016f);

        Assert.Equal(
            [WebResult.Failure("offline"), WebResult.Failure("HTTP 503", 503, "ok"), WebResult.Success(200, "fine"), WebResult.Success(200, "fine")],
            replies);
    }

    /// <summary>
    /// Each row holds a label, a script and a fragment of the expected error. The oversized reply
    /// is 1001 characters against a cap of 1000, so it fails by a single byte.
    /// </summary>
    public static TheoryData<string, Action<FakeWebClient>, string> Failures => new()
    {
        { "answer slower than the time-out", w => w.Reply(Sheet, "late", delaySeconds: 9f), "timed out" },
        { "no answer at all", w => w.Hang(Sheet), "timed out" },
        { "reply over the size cap", w => w.Reply(Sheet, new string('x', 1001)), "1000-byte limit" },
        { "device offline", w => w.Offline = true, "unreachable" },
        { "nothing scripted", _ => { }, "could not connect" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_real_clients_failures_are_reproduced(string situation, Action<FakeWebClient> script, string error)
    {
        script(web);
        WebResult? result = null;

        web.Get(Sheet, FiveSeconds, 1000, r => result = r);
        // 5.1 s is just past the 5 s time-out, so the slow and the hanging rows have finished too.
        engine.Run(5.1f);

        Assert.NotNull(result);
        Assert.False(result.Ok, situation);
        Assert.Contains(error, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_time_out_fires_at_the_time_out_not_at_the_answers_delay()
    {
        web.Hang(Sheet);
        WebResult? result = null;

        web.Get(Sheet, TimeSpan.FromSeconds(3), 1000, r => result = r);
        // With a 3 s time-out there must be no result at 2.9 s and one at 3.1 s.
        engine.Run(2.9f);
        Assert.Null(result);
        engine.Run(0.2f);

        Assert.NotNull(result);
    }

    [Fact]
    public void Prefix_patterns_match_and_the_longest_wins_and_refused_addresses_stay_refused()
    {
        // Both patterns match /remote/v1, and the shorter is registered first, so getting "remote"
        // shows that length decides and not the order of scripting.
        web.Reply("https://cfg.example.com/*", "any").Reply("https://cfg.example.com/remote*", "remote");
        var texts = new List<string>();

        web.Get("https://cfg.example.com/remote/v1", FiveSeconds, 1000, r => texts.Add(r.Text));
        web.Get("https://cfg.example.com/other", FiveSeconds, 1000, r => texts.Add(r.Text));
        // The same host over plain http must report "refused" and not the error for an unscripted
        // address, so the address rule has its say even in the fake.
        web.Get("http://cfg.example.com/remote/v1", FiveSeconds, 1000, r => texts.Add(r.Error));
        engine.Step(0.016f);

        Assert.Equal("remote", texts[0]);
        Assert.Equal("any", texts[1]);
        Assert.StartsWith("refused", texts[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Replies_wait_for_a_frame()
    {
        web.Reply(Sheet, "now");
        WebResult? result = null;

        // Even an answer without a delay must not call back inside Get; the result appears only
        // after a step.
        web.Get(Sheet, FiveSeconds, 1000, r => result = r);

        Assert.Null(result);
        engine.Step(0.016f);
        Assert.NotNull(result);
    }
}

public sealed class DesktopNetworkStatusTests
{
    [Theory]
    [InlineData(NetworkInterfaceType.Loopback, OperationalStatus.Up, false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Up, true)]
    [InlineData(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, true)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Down, false)]
    [InlineData(NetworkInterfaceType.Ethernet, OperationalStatus.Dormant, false)]
    public void Only_an_interface_other_than_loopback_that_is_up_counts(NetworkInterfaceType type, OperationalStatus status, bool reachable)
    {
        var only = new StubInterface(type, status);
        // A loopback interface that is up is always in the list, so a true result can only come
        // from the interface under test.
        var loopback = new StubInterface(NetworkInterfaceType.Loopback, OperationalStatus.Up);

        Assert.Equal(reachable, new DesktopNetworkStatus(() => [loopback, only]).IsReachable);
    }

    [Fact]
    public void Unreadable_interfaces_assume_a_network_and_say_so()
    {
        // Capturing starts before the status is built, so a warning logged as early as
        // construction would still be counted.
        using var log = new LogCapture();

        var status = new DesktopNetworkStatus(() => throw new NetworkInformationException(5));

        Assert.True(status.IsReachable);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Overrides only type, state and name. The other base properties throw
    /// NotImplementedException, so code that starts reading one of them needs an override here.
    /// </summary>
    private sealed class StubInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;

        public override OperationalStatus OperationalStatus => status;

        public override string Name => type.ToString();
    }
}

public sealed class DesktopNetworkStatusRefreshTests
{
    private sealed class Interface(OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => NetworkInterfaceType.Ethernet;

        public override OperationalStatus OperationalStatus => status;

        public override string Name => "eth";
    }

    [Fact]
    public void A_stale_answer_is_refreshed_off_the_asking_thread_while_the_last_one_is_given()
    {
        var up = true;
        // The probe runs on more than one thread, so this list is touched only under its own lock.
        var probeThreads = new List<int>();
        var status = new DesktopNetworkStatus(
            () =>
            {
                lock (probeThreads)
                    probeThreads.Add(Environment.CurrentManagedThreadId);
                return [new Interface(up ? OperationalStatus.Up : OperationalStatus.Down)];
            },
            cacheTicks: 0);
        // Signals that the background refresh has finished, so the test need not guess with a
        // sleep.
        using var refreshed = new ManualResetEventSlim();
        status.Refreshed += refreshed.Set;

        Assert.True(status.IsReachable);
        up = false;
        // With cacheTicks at 0 the first answer is already stale. This read still returns the old
        // true and sets off the refresh that will see the interface down.
        Assert.True(status.IsReachable);
        Assert.True(refreshed.Wait(TimeSpan.FromSeconds(30)), "The refresh never ran.");

        Assert.False(status.IsReachable);
        // The read just above may have started another refresh, so the lock is still needed and
        // only the first two probes are checked: the first on this thread, the second on another.
        lock (probeThreads)
        {
            Assert.Equal(Environment.CurrentManagedThreadId, probeThreads[0]);
            Assert.NotEqual(Environment.CurrentManagedThreadId, probeThreads[1]);
        }
    }
}
