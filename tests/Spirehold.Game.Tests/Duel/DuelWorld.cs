using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

/// <summary>
/// A fresh engine with a store, a scriptable web client and network switch, the spreadsheet's settings
/// and the game's singletons (the duel-table loader among them) in a scene, as a host installs them.
/// </summary>
public sealed class DuelWorld : IDisposable
{
    public const string SceneName = "DuelTestScene";
    public const string Host = "https://sheets.example.test";
    public const string SheetId = "1AbCdEfGhIjKlMnOpQrStUvWxYz0123456789_-abcd";
    public const string ApiKey = "AIzaTestKey0123456789abcdefghijklmnopq";

    public static readonly string ValuesUrl = $"{Host}/v4/spreadsheets/{SheetId}/values/Sheet1?key={ApiKey}";

    public DuelWorld(IKeyValueStore? store = null, bool online = true, string? contentRoot = null, DuelTableSettings? settings = null)
    {
        Common.Reset();
        Network.IsReachable = online;
        Engine = new Engine(seed: 7, store: store ?? new MemoryKeyValueStore());
        if (contentRoot != null)
            Engine.Resources = new ResourceLoader(contentRoot);
        Web = new FakeWebClient(Engine);
        Engine.Services.Set<IWebClient>(Web);
        Engine.Services.Set<INetworkStatus>(Network);
        Engine.Services.Set(settings ?? new DuelTableSettings { Host = Host, SheetId = SheetId, ApiKey = ApiKey });
        Engine.Scenes.Register(SceneName, s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
    }

    public Engine Engine { get; }

    public FakeWebClient Web { get; }

    public FakeNetworkStatus Network { get; } = new();

    public LogCapture Logs { get; } = new();

    public IKeyValueStore Store => Engine.Store;

    public TimingModeLevelLoader Loader => TimingModeLevelLoader.instance!;

    public string? Cached => Store.HasKey("modeTimingDataKey") ? Store.GetString("modeTimingDataKey") : null;

    /// <summary>Loads the scene and runs its first frame, when the loader starts.</summary>
    public DuelWorld Started()
    {
        Engine.Scenes.Load(SceneName);
        Engine.Step(1f / 60f);
        return this;
    }

    public void Run(float seconds) => Engine.Run(seconds);

    /// <summary>Every log line, for checks that something never appears.</summary>
    public string AllLogText => string.Join("\n", Logs.Lines.Select(l => l.Message));

    public void Dispose() => Logs.Dispose();

    /// <summary>A reply of the service: a header row and the given level rows.</summary>
    public static string Sheet(params string[][] rows)
    {
        var all = new List<string[]> { new[] { "Level", "Left", "Left result", "Right", "Right result", "Seconds" } };
        all.AddRange(rows);
        return System.Text.Json.JsonSerializer.Serialize(new { range = "Sheet1!A1:F" + all.Count, majorDimension = "ROWS", values = all });
    }
}
