/*
 * Drives TimingModeLevelLoader through DuelWorld's scripted web client, network switch and store.
 * A usable cached table is taken while the scene is built. Without one the loader waits
 * StartWaitSeconds of game time, then fetches the sheet when online or caches the built-in table
 * when offline. A good reply is cached as text; a failed one caches nothing, and PlayableRows
 * serves the built-in rows for that run. The store is what outlives a run, so tests of a later
 * start hand the same one to a second DuelWorld.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

public class TimingModeLevelLoaderTests
{
    private static readonly string[] Level1 = ["1", "12+3*4", "24", "30/5-1", "5", "6"];
    private static readonly string[] Level2 = ["2", "8-3", "5", "2*4", "8", "7"];

    /// <summary>
    /// The raw text with its header, because the offline cache is compared with it as a whole
    /// string.
    /// </summary>
    private static string BuiltInText() => new ResourceLoader().LoadText(TimingModeLevelLoader.BuiltInResource)!;

    [Fact]
    public void FirstRunOnlineFetchesAfterTheWaitAndCachesTheReplyByteForByte()
    {
        // Odd spacing and an extra member: the cache must hold the text as received, not a re-encoding.
        var reply = "{ \"range\": \"Sheet1!A1:F3\",\n  \"values\": [[\"Level\",\"Left\"], " + "[\"1\",\"12+3*4\",\"24\",\"30/5-1\",\"5\",\"6\"],[\"2\",\"8-3\",\"5\",\"2*4\",\"8\",\"7\"]] }";
        using var world = new DuelWorld();
        world.Web.Reply(DuelWorld.ValuesUrl, reply, delaySeconds: 2f);
        world.Started();

        // Stops half a second short of the wait, when nothing may have been sent or loaded.
        world.Run(TimingModeLevelLoader.StartWaitSeconds - 0.5f);
        Assert.Empty(world.Web.Requests);
        Assert.Null(world.Loader.timingLevels);

        // Passes the end of the wait by half a second. The reply takes two, so the request is out
        // but unanswered and the cache still empty.
        world.Run(1f);
        var request = Assert.Single(world.Web.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal(DuelWorld.ValuesUrl, request.Url);
        Assert.True(world.Loader.IsFetching);
        Assert.Null(world.Cached);

        // Goes past the reply's delay; the table is now both cached and loaded.
        world.Run(2f);
        Assert.False(world.Loader.IsFetching);
        Assert.Equal(reply, world.Cached);
        Assert.Equal([Level1, Level2], world.Loader.timingLevels!.values.Select(r => r.ToArray()));
        // Once a table is loaded, PlayableRows hands out that very list, not a copy.
        Assert.Same(world.Loader.timingLevels.values, world.Loader.PlayableRows());
    }

    [Fact]
    public void TheWaitIsInGameTime()
    {
        using var world = new DuelWorld();
        world.Web.Reply(DuelWorld.ValuesUrl, DuelWorld.Sheet(Level1));
        world.Started();
        // At half speed the first run covers only half of the wait plus 2 seconds, too little to
        // send anything. Both runs together cover the whole wait plus 2 seconds.
        world.Engine.Clock.TimeScale = 0.5f;
        world.Run(TimingModeLevelLoader.StartWaitSeconds + 4f);
        Assert.Empty(world.Web.Requests);
        world.Run(TimingModeLevelLoader.StartWaitSeconds);
        Assert.Single(world.Web.Requests);
    }

    [Fact]
    public void FirstRunOfflineCachesTheBuiltInTableAndLaterRunsKeepIt()
    {
        var store = new MemoryKeyValueStore();
        using (var offline = new DuelWorld(store, online: false).Started())
        {
            offline.Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
            Assert.Empty(offline.Web.Requests);
            // The cached text keeps its header; only the rows in memory lose it, as the checks
            // below show.
            Assert.Equal(BuiltInText(), offline.Cached);
            var rows = offline.Loader.timingLevels!.values;
            Assert.Equal("1", rows[0][0]);
            Assert.DoesNotContain(rows, r => r[0] == "Level");
        }

        using var online = new DuelWorld(store).Started();
        online.Web.Reply(DuelWorld.ValuesUrl, DuelWorld.Sheet(Level1));
        // The cached table is there right after the first frame, without the start wait.
        Assert.Equal("1", online.Loader.timingLevels!.values[0][0]);
        online.Run(TimingModeLevelLoader.StartWaitSeconds + 5f);
        // The second world is online with a reply ready, yet a table in the store means that
        // nothing is fetched, even one that came from the built-in copy.
        Assert.Empty(online.Web.Requests);
        Assert.Equal(BuiltInText(), online.Cached);
    }

    [Fact]
    public void ACachedTableIsThereAsSoonAsTheSceneIsBuiltWithItsHeaderDropped()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("modeTimingDataKey", DuelWorld.Sheet(Level1, Level2));
        using var world = new DuelWorld(store);

        // Before the first frame: the duel scene sets up its first duel while it is built.
        world.Engine.Scenes.Load(DuelWorld.SceneName);
        // No frame has been stepped yet, so these rows can only come from work done while the
        // scene is built.
        Assert.Equal(["1", "2"], world.Loader.PlayableRows().Select(r => r[0]));
        Assert.Equal(["1", "2"], world.Loader.timingLevels!.values.Select(r => r[0]));
        world.Run(1f);
        world.Run(TimingModeLevelLoader.StartWaitSeconds + 5f);
        Assert.Empty(world.Web.Requests);
    }

    /// <summary>
    /// Each case has a name, a script for the web client and a fragment of the expected warning.
    /// Valid JSON without level rows parses as a table and is refused for holding no levels; the
    /// text cut after 40 characters ends before its values and is no table at all.
    /// </summary>
    public static TheoryData<string, Action<FakeWebClient>, string> FailedFetches => new()
    {
        { "server error", w => w.Reply(DuelWorld.ValuesUrl, "{\"error\":{\"code\":503}}", status: 503), "HTTP 503" },
        { "no connection", w => w.Fail(DuelWorld.ValuesUrl, "could not connect"), "could not connect" },
        { "time-out", w => w.Hang(DuelWorld.ValuesUrl), "timed out" },
        { "not a table", w => w.Reply(DuelWorld.ValuesUrl, "{\"values\": \"Sheet1\"}"), "not a table" },
        { "cut short", w => w.Reply(DuelWorld.ValuesUrl, DuelWorld.Sheet(Level1)[..40]), "not a table" },
        { "empty sheet", w => w.Reply(DuelWorld.ValuesUrl, "{\"range\":\"Sheet1!A1:Z1000\",\"majorDimension\":\"ROWS\"}"), "holds no levels" },
        { "header only", w => w.Reply(DuelWorld.ValuesUrl, DuelWorld.Sheet()), "holds no levels" },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void AFailedFetchCachesNothingAndTheBuiltInTableServesTheRun(string name, Action<FakeWebClient> answer, string logged)
    {
        var store = new MemoryKeyValueStore();
        using (var world = new DuelWorld(store))
        {
            answer(world.Web);
            world.Started();
            // Covers the start wait and the request's time limit, so the case that never answers
            // has given up as well.
            world.Run(TimingModeLevelLoader.StartWaitSeconds + TimingModeLevelLoader.RequestTimeout.Seconds + 1f);
            // A failed fetch is not repeated within the same run.
            Assert.Single(world.Web.Requests);
            Assert.False(world.Loader.IsFetching, name);
            Assert.Null(world.Cached);
            Assert.True(world.Logs.Contains(LogLevel.Warning, logged), $"{name}: no warning with \"{logged}\" in\n{world.AllLogText}");
            Assert.Equal("1", world.Loader.PlayableRows()[0][0]);
        }

        // The next start tries again.
        using var next = new DuelWorld(store);
        // The same store is still without a cached table, so this start waits and fetches like a
        // first run.
        next.Web.Reply(DuelWorld.ValuesUrl, DuelWorld.Sheet(Level1, Level2));
        next.Started().Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
        Assert.Equal(2, next.Loader.timingLevels!.values.Count);
    }

    [Theory]
    [InlineData("{\"values\": [[\"Level\"], [\"1\", \"2+", "damaged")]
    [InlineData("[[\"1\", \"2+3\"]]", "damaged")]
    [InlineData("{\"values\": [[\"Level\", \"Left\"]]}", "holds no levels")]
    [InlineData("{\"values\": []}", "holds no levels")]
    public void AnUnusableCacheIsRemovedAndTheRunLoadsAgain(string cached, string logged)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("modeTimingDataKey", cached);
        using var world = new DuelWorld(store);
        world.Web.Reply(DuelWorld.ValuesUrl, DuelWorld.Sheet(Level1));
        world.Started();
        // The cached text is already refused and deleted after the first frame, before the wait is
        // over, so the run goes on as if nothing had been stored.
        Assert.Null(world.Loader.timingLevels);
        Assert.Null(world.Cached);
        Assert.True(world.Logs.Contains(LogLevel.Warning, logged));
        world.Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
        // The fresh reply takes the place of the removed text under the same key.
        Assert.Equal(DuelWorld.Sheet(Level1), world.Cached);
    }

    [Fact]
    public void OfflineWithoutABuiltInTableCachesNothingAndHasNoRows()
    {
        // An empty folder as content root leaves the loader without a built-in table to fall back
        // on.
        var empty = Directory.CreateTempSubdirectory("duel-no-content");
        try
        {
            using var world = new DuelWorld(online: false, contentRoot: empty.FullName).Started();
            world.Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
            Assert.Null(world.Cached);
            Assert.Null(world.Loader.timingLevels);
            // With no table anywhere the rows are an empty list, not null, so callers can count
            // them.
            Assert.Empty(world.Loader.PlayableRows());
            Assert.True(world.Logs.Contains(LogLevel.Error, "\"modeTiming\" is missing"));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its folder is
            // deleted.
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void BeforeAnyTableTheBuiltInRowsServeWithoutBeingCached()
    {
        using var world = new DuelWorld().Started();
        // Asked during the start wait. The built-in rows are only lent out: the loader's own table
        // and the cache stay empty, so the fetch is still to come.
        var rows = world.Loader.PlayableRows();
        Assert.Equal("1", rows[0][0]);
        Assert.Null(world.Loader.timingLevels);
        Assert.Null(world.Cached);
    }

    [Fact]
    public void TheKeyNeverReachesTheLog()
    {
        using var world = new DuelWorld();
        world.Web.Reply(DuelWorld.ValuesUrl, "{\"error\":{\"message\":\"API key not valid.\"}}", status: 400);
        world.Started().Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
        Assert.Single(world.Web.Requests);
        // The logged request ends at the sheet's name, before the query that carries the key.
        // Finding this line also shows that the request was logged at all, so the check below does
        // not pass on an empty log.
        Assert.True(world.Logs.Contains(LogLevel.Info, "GET " + DuelWorld.Host + "/v4/spreadsheets/" + DuelWorld.SheetId + "/values/Sheet1"));
        Assert.DoesNotContain(DuelWorld.ApiKey, world.AllLogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case spoils one setting and keeps the others usable, so the reason in the warning can
    /// be traced to that setting.
    /// </summary>
    public static TheoryData<string, DuelTableSettings, string> UnusableSettings => new()
    {
        { "no key", new DuelTableSettings { Host = DuelWorld.Host, SheetId = DuelWorld.SheetId }, "not set" },
        { "no host", new DuelTableSettings { SheetId = DuelWorld.SheetId, ApiKey = DuelWorld.ApiKey }, "not set" },
        { "id with a slash", new DuelTableSettings { Host = DuelWorld.Host, SheetId = "abc/../x", ApiKey = DuelWorld.ApiKey }, "sheet id" },
        { "key with a query", new DuelTableSettings { Host = DuelWorld.Host, SheetId = DuelWorld.SheetId, ApiKey = DuelWorld.ApiKey + "&alt=csv" }, "API key" },
        { "plain http", new DuelTableSettings { Host = "http://sheets.example.test", SheetId = DuelWorld.SheetId, ApiKey = DuelWorld.ApiKey }, "plain HTTP" },
        { "host with a query", new DuelTableSettings { Host = "https://sheets.example.test/?x=1", SheetId = DuelWorld.SheetId, ApiKey = DuelWorld.ApiKey }, "query" },
        { "not an address", new DuelTableSettings { Host = "sheets", SheetId = DuelWorld.SheetId, ApiKey = DuelWorld.ApiKey }, "not an absolute" },
    };

    [Theory]
    [MemberData(nameof(UnusableSettings))]
    public void UnusableSettingsSendNothingAndSayWhyWithoutTheKey(string name, DuelTableSettings settings, string reason)
    {
        using var world = new DuelWorld(settings: settings).Started();
        world.Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
        Assert.Empty(world.Web.Requests);
        Assert.Null(world.Cached);
        Assert.True(world.Logs.Contains(LogLevel.Warning, reason), $"{name}: {world.AllLogText}");
        Assert.DoesNotContain(DuelWorld.ApiKey, world.AllLogText, StringComparison.Ordinal);
        // The settings' own text form must leave the key out too, as it could end up in a message.
        Assert.DoesNotContain(DuelWorld.ApiKey, settings.ToString(), StringComparison.Ordinal);
        // Unusable settings count like a failed fetch: the built-in rows still serve the run.
        Assert.Equal("1", world.Loader.PlayableRows()[0][0]);
    }

    [Fact]
    public void ALaterCopyOfTheLoaderRemovesItself()
    {
        using var world = new DuelWorld().Started();
        var first = world.Loader;
        // Added while the first loader is alive; the step below gives the copy a frame to notice
        // that and withdraw.
        var copy = world.Engine.Scenes.Active!.Root.CreateChild("SecondLoader").AddComponent<TimingModeLevelLoader>();
        world.Engine.Step(1f / 60f);
        Assert.Same(first, TimingModeLevelLoader.instance);
        // Accepts the removal of either the component or its whole node; what matters is that the
        // first loader stays the shared instance.
        Assert.True(copy.IsDestroyed || copy.Node.IsDestroyed);
    }
}
