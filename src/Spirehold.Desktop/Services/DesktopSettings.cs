/*
 * Holds the tunable values of the desktop back ends and moves them between memory and a JSON file.
 * LoadOrCreate is the way in: with no file it writes the defaults, otherwise it checks the size,
 * reads the text and hands it to Parse. Parse and ToJson both work from the Keys table, whose
 * entries know a setting's JSON name, its limits and how to get and set it. Expected trouble with
 * the file or a value ends in a log line, not an exception. WithFastAds, ToAdSettings and
 * ToDuelTableSettings then derive what the services are given.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The knobs of the desktop back ends, read from settings.json in the user's config directory. A missing
/// file is created with the defaults; a damaged one is left alone and the defaults are used; a bad value
/// falls back to its default with a log line naming the key.
/// </summary>
internal sealed class DesktopSettings
{
    public const string FileName = "settings.json";

    /// <summary>Largest settings file read; anything bigger is not a settings file.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>
    /// When empty, RemoteConfigAddress falls back to the simulated host, or to an empty address if
    /// the simulation is off.
    /// </summary>
    public string RemoteConfigUrl { get; set; } = "";

    public double RemoteConfigTimeoutSeconds { get; set; } = 5;

    /// <summary>
    /// 65,536 by default; the Keys table accepts 1,024 to 1,048,576.
    /// </summary>
    public int RemoteConfigMaxBytes { get; set; } = 64 * 1024;

    public bool RemoteConfigSimulated { get; set; } = true;

    public double RemoteConfigLatencySeconds { get; set; } = 0.5;

    public double RemoteConfigFailureRate { get; set; } = 0.05;

    /// <summary>
    /// A middle value, not an exact one: AppOpenAdNetwork multiplies it by 0.75 to 1.25, so 2 gives
    /// loads of 1.5 to 2.5 s.
    /// </summary>
    public double AdLoadSeconds { get; set; } = 2;

    /// <summary>
    /// A share from 0 to 1. AppOpenAdNetwork refuses a load when its draw is at or above this, so 0
    /// never fills and 1 always does, given a started SDK and a network.
    /// </summary>
    public double AdFillRate { get; set; } = 0.9;

    /// <summary>
    /// A share from 0 to 1, compared the other way round: a draw below it fails the show, so 0
    /// never fails.
    /// </summary>
    public double AdDisplayFailureRate { get; set; } = 0.02;

    public double InterstitialCloseAfterSeconds { get; set; } = 5;

    public double RewardedSeconds { get; set; } = 15;

    public bool BannerEnabled { get; set; } = true;

    public double BannerRefreshSeconds { get; set; } = 30;

    public double InterstitialRevenueUsd { get; set; } = 0.004;

    public double RewardedRevenueUsd { get; set; } = 0.012;

    public double BannerRevenueUsd { get; set; } = 0.0004;

    public string CountryCode { get; set; } = "US";

    public string MediationSdkKey { get; set; } = "";

    public string InterstitialAdUnitId { get; set; } = "";

    public string RewardedAdUnitId { get; set; } = "";

    public string BannerAdUnitId { get; set; } = "";

    public string MRecAdUnitId { get; set; } = "";

    /// <summary>
    /// If blank, ToAdSettings uses the default name of AdSettings instead.
    /// </summary>
    public string AdPlatformName { get; set; } = "Spirehold Mediation";

    public int AnalyticsMaxFileBytes { get; set; } = 16 * 1024 * 1024;

    public string DuelSheetHost { get; set; } = "https://sheets.googleapis.com";

    /// <summary>
    /// May stay empty while the sheet is simulated; ToDuelTableSettings then makes one up. The API
    /// key works the same way.
    /// </summary>
    public string DuelSheetId { get; set; } = "";

    public string DuelSheetApiKey { get; set; } = "";

    public bool DuelSheetSimulated { get; set; } = true;

    public double DuelSheetLatencySeconds { get; set; } = 0.8;

    public double DuelSheetFailureRate { get; set; } = 0.05;

    /// <summary>
    /// One line of the settings file: its JSON name, with the reading and writing of its value.
    /// Read must leave the settings untouched when it returns an error, because Parse relies on
    /// that to keep the default.
    /// </summary>
    private abstract record Key(string Name)
    {
        /// <summary>Reads the value into the settings; an error message when it cannot be used.</summary>
        public abstract string? Read(JsonElement value, DesktopSettings into);

        public abstract void Write(Utf8JsonWriter writer, DesktopSettings from);
    }

    /// <summary>
    /// A decimal setting with inclusive limits: for adFillRate, 0 and 1 are accepted and 1.01 is
    /// refused.
    /// </summary>
    private sealed record NumberKey(string Name, double Min, double Max, Func<DesktopSettings, double> Get, Action<DesktopSettings, double> Set) : Key(Name)
    {
        public override string? Read(JsonElement value, DesktopSettings into)
        {
            // A quoted "5" is refused, as only JSON numbers count. A number too large for a double
            // can arrive as infinity, which gets this message too.
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d) || !double.IsFinite(d))
                return $"expected a number from {Fmt(Min)} to {Fmt(Max)}";
            if (d < Min || d > Max)
                return $"{Fmt(d)} is outside {Fmt(Min)} to {Fmt(Max)}";
            Set(into, d);
            return null;
        }

        public override void Write(Utf8JsonWriter writer, DesktopSettings from) => writer.WriteNumber(Name, Get(from));
    }

    /// <summary>
    /// A whole-number setting with inclusive limits. A fraction such as 1.5, or a value beyond the
    /// 32-bit range, fails TryGetInt32 and is refused, not rounded or cut.
    /// </summary>
    private sealed record IntKey(string Name, int Min, int Max, Func<DesktopSettings, int> Get, Action<DesktopSettings, int> Set) : Key(Name)
    {
        public override string? Read(JsonElement value, DesktopSettings into)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var n))
                return $"expected a whole number from {Min} to {Max}";
            if (n < Min || n > Max)
                return $"{n} is outside {Min} to {Max}";
            Set(into, n);
            return null;
        }

        public override void Write(Utf8JsonWriter writer, DesktopSettings from) => writer.WriteNumber(Name, Get(from));
    }

    private sealed record BoolKey(string Name, Func<DesktopSettings, bool> Get, Action<DesktopSettings, bool> Set) : Key(Name)
    {
        public override string? Read(JsonElement value, DesktopSettings into)
        {
            // Only the bare JSON words pass; "true" in quotes and 1 are refused.
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return "expected true or false";
            Set(into, value.GetBoolean());
            return null;
        }

        public override void Write(Utf8JsonWriter writer, DesktopSettings from) => writer.WriteBoolean(Name, Get(from));
    }

    /// <summary>
    /// A text setting. It is stored trimmed, but the checks run on the raw text, so surrounding
    /// spaces count towards the limit and a trailing line break is refused.
    /// </summary>
    private sealed record TextKey(string Name, int MaxLength, Func<DesktopSettings, string> Get, Action<DesktopSettings, string> Set) : Key(Name)
    {
        public override string? Read(JsonElement value, DesktopSettings into)
        {
            if (value.ValueKind != JsonValueKind.String)
                return "expected a string";
            var s = value.GetString() ?? "";
            if (s.Length > MaxLength)
                return $"longer than {MaxLength} characters";
            if (s.Any(char.IsControl))
                return "contains control characters";
            Set(into, s.Trim());
            return null;
        }

        public override void Write(Utf8JsonWriter writer, DesktopSettings from) => writer.WriteString(Name, Get(from));
    }

    /// <summary>
    /// The single list behind reading, writing and KeyNames; its order is the order in the file. A
    /// new property needs an entry here, or it is neither read nor written. The defaults come from
    /// the property initialisers and should lie within the limits given here, since a created file
    /// is read back through them.
    /// </summary>
    private static readonly Key[] Keys =
    [
        new TextKey("remoteConfigUrl", 2048, s => s.RemoteConfigUrl, (s, v) => s.RemoteConfigUrl = v),
        new NumberKey("remoteConfigTimeoutSeconds", 0.5, 60, s => s.RemoteConfigTimeoutSeconds, (s, v) => s.RemoteConfigTimeoutSeconds = v),
        new IntKey("remoteConfigMaxBytes", 1024, 1024 * 1024, s => s.RemoteConfigMaxBytes, (s, v) => s.RemoteConfigMaxBytes = v),
        new BoolKey("remoteConfigSimulated", s => s.RemoteConfigSimulated, (s, v) => s.RemoteConfigSimulated = v),
        new NumberKey("remoteConfigLatencySeconds", 0, 60, s => s.RemoteConfigLatencySeconds, (s, v) => s.RemoteConfigLatencySeconds = v),
        new NumberKey("remoteConfigFailureRate", 0, 1, s => s.RemoteConfigFailureRate, (s, v) => s.RemoteConfigFailureRate = v),
        new NumberKey("adLoadSeconds", 0, 60, s => s.AdLoadSeconds, (s, v) => s.AdLoadSeconds = v),
        new NumberKey("adFillRate", 0, 1, s => s.AdFillRate, (s, v) => s.AdFillRate = v),
        new NumberKey("adDisplayFailureRate", 0, 1, s => s.AdDisplayFailureRate, (s, v) => s.AdDisplayFailureRate = v),
        new NumberKey("interstitialCloseAfterSeconds", 0, 60, s => s.InterstitialCloseAfterSeconds, (s, v) => s.InterstitialCloseAfterSeconds = v),
        new NumberKey("rewardedSeconds", 1, 120, s => s.RewardedSeconds, (s, v) => s.RewardedSeconds = v),
        new BoolKey("bannerEnabled", s => s.BannerEnabled, (s, v) => s.BannerEnabled = v),
        new NumberKey("bannerRefreshSeconds", 5, 600, s => s.BannerRefreshSeconds, (s, v) => s.BannerRefreshSeconds = v),
        new NumberKey("interstitialRevenueUsd", 0, 10, s => s.InterstitialRevenueUsd, (s, v) => s.InterstitialRevenueUsd = v),
        new NumberKey("rewardedRevenueUsd", 0, 10, s => s.RewardedRevenueUsd, (s, v) => s.RewardedRevenueUsd = v),
        new NumberKey("bannerRevenueUsd", 0, 10, s => s.BannerRevenueUsd, (s, v) => s.BannerRevenueUsd = v),
        new TextKey("countryCode", 8, s => s.CountryCode, (s, v) => s.CountryCode = v),
        new TextKey("mediationSdkKey", 256, s => s.MediationSdkKey, (s, v) => s.MediationSdkKey = v),
        new TextKey("interstitialAdUnitId", 128, s => s.InterstitialAdUnitId, (s, v) => s.InterstitialAdUnitId = v),
        new TextKey("rewardedAdUnitId", 128, s => s.RewardedAdUnitId, (s, v) => s.RewardedAdUnitId = v),
        new TextKey("bannerAdUnitId", 128, s => s.BannerAdUnitId, (s, v) => s.BannerAdUnitId = v),
        new TextKey("mrecAdUnitId", 128, s => s.MRecAdUnitId, (s, v) => s.MRecAdUnitId = v),
        new TextKey("adPlatformName", 64, s => s.AdPlatformName, (s, v) => s.AdPlatformName = v),
        new IntKey("analyticsMaxFileBytes", 64 * 1024, int.MaxValue, s => s.AnalyticsMaxFileBytes, (s, v) => s.AnalyticsMaxFileBytes = v),
        new TextKey("duelSheetHost", 2048, s => s.DuelSheetHost, (s, v) => s.DuelSheetHost = v),
        new TextKey("duelSheetId", 128, s => s.DuelSheetId, (s, v) => s.DuelSheetId = v),
        new TextKey("duelSheetApiKey", 128, s => s.DuelSheetApiKey, (s, v) => s.DuelSheetApiKey = v),
        new BoolKey("duelSheetSimulated", s => s.DuelSheetSimulated, (s, v) => s.DuelSheetSimulated = v),
        new NumberKey("duelSheetLatencySeconds", 0, 60, s => s.DuelSheetLatencySeconds, (s, v) => s.DuelSheetLatencySeconds = v),
        new NumberKey("duelSheetFailureRate", 0, 1, s => s.DuelSheetFailureRate, (s, v) => s.DuelSheetFailureRate = v),
    ];

    /// <summary>The names of every key, in the order the file lists them.</summary>
    public static IEnumerable<string> KeyNames => Keys.Select(k => k.Name);

    /// <summary>settings.json under <c>$XDG_CONFIG_HOME/spirehold</c>, else <c>~/.config/spirehold</c>.</summary>
    public static string DefaultPath() => DefaultPath(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Takes the variable lookup as a parameter, so the choice of path can be tried without
    /// changing the process environment. With XDG_CONFIG_HOME set to /cfg the file lies under /cfg;
    /// with a relative value such as cfg, the HOME branch below is used.
    /// </summary>
    internal static string DefaultPath(Func<string, string?> env)
    {
        var xdg = env("XDG_CONFIG_HOME");

        // A relative XDG value is invalid by the XDG rules and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, StoragePaths.AppFolder, FileName);
        var home = env("HOME");
        // Falls from HOME to the profile folder and then to the temporary folder, so the result
        // has a base directory even in a bare environment.
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".config", StoragePaths.AppFolder, FileName);
    }

    /// <summary>Shortens every wait of the simulated ads to about a second, for testing.</summary>
    public DesktopSettings WithFastAds()
    {
        // The copy keeps the loaded settings as they were. A shallow one is enough, as the
        // properties are numbers, booleans and immutable strings.
        var s = (DesktopSettings)MemberwiseClone();
        // The minimum only ever shortens: the default 2 becomes 0.5, while a configured 0.2 stays
        // 0.2. The lines below work alike, taking rewarded ads from 15 s to 1 and the banner
        // refresh from 30 s to 5.
        s.AdLoadSeconds = Math.Min(AdLoadSeconds, 0.5);
        s.InterstitialCloseAfterSeconds = Math.Min(InterstitialCloseAfterSeconds, 1);
        s.RewardedSeconds = Math.Min(RewardedSeconds, 1);
        s.BannerRefreshSeconds = Math.Min(BannerRefreshSeconds, 5);
        return s;
    }

    /// <summary>Where remote configuration is fetched: the file's address, else the simulated host's when it is on.</summary>
    public string RemoteConfigAddress() =>
        RemoteConfigUrl.Length > 0 ? RemoteConfigUrl : RemoteConfigSimulated ? SimulatedRemoteConfigHost.Address : "";

    /// <summary>The ad service's build settings taken from this file.</summary>
    public AdSettings ToAdSettings() => new()
    {
        MediationSdkKey = MediationSdkKey,
        InterstitialAdUnitId = InterstitialAdUnitId,
        RewardedAdUnitId = RewardedAdUnitId,
        BannerAdUnitId = BannerAdUnitId,
        MRecAdUnitId = MRecAdUnitId,
        AdPlatformName = string.IsNullOrWhiteSpace(AdPlatformName) ? new AdSettings().AdPlatformName : AdPlatformName,
    };

    /// <summary>
    /// Where the duel table is read. The simulated sheet takes any id and key; when the file leaves them
    /// empty, made-up ones of the real service's lengths stand for this run.
    /// </summary>
    public DuelTableSettings ToDuelTableSettings(Random random)
    {
        var id = DuelSheetId;
        var key = DuelSheetApiKey;
        // Values from the file win, and only empty ones are replaced. Without the simulation they
        // stay empty, since invented ones would mean nothing to a real service.
        if (DuelSheetSimulated)
        {
            if (id.Length == 0)
                id = MadeUp(random, 44);
            if (key.Length == 0)
                key = MadeUp(random, 39);
        }

        return new DuelTableSettings { Host = DuelSheetHost, SheetId = id, ApiKey = key };
    }

    private static string MadeUp(Random random, int length)
    {
        // 64 characters, each equally likely to be drawn. The result follows from the generator
        // passed in, so the same seed gives the same text.
        const string Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        var chars = new char[length];
        for (var i = 0; i < length; i++)
            chars[i] = Letters[random.Next(Letters.Length)];
        return new string(chars);
    }

    /// <summary>The settings as the JSON the file holds.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // The inner block ends the writer before the buffer is read; without that, text still held
        // by the writer would be missing.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in Keys)
                key.Write(writer, this);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>Reads settings from JSON text; problems come back as log-ready lines and never stop the read.</summary>
    public static DesktopSettings Parse(string json, List<string> problems)
    {
        // Starts from the defaults, so a key that is absent or refused needs no further handling.
        var settings = new DesktopSettings();
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are allowed because people edit this file by hand.
            // Nesting deeper than 16 levels raises a JsonException and is handled as invalid JSON
            // below.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 });
        }
        catch (JsonException ex)
        {
            problems.Add($"it is not valid JSON ({ex.Message}); every setting takes its default");
            return settings;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("it is not a JSON object; every setting takes its default");
                return settings;
            }

            foreach (var property in doc.RootElement.EnumerateObject())
            {
                // Names must match exactly, including case: "AdFillRate" is reported as unknown,
                // "adFillRate" is read.
                var key = Array.Find(Keys, k => string.Equals(k.Name, property.Name, StringComparison.Ordinal));
                if (key == null)
                {
                    problems.Add($"unknown key \"{Shorten(property.Name)}\" ignored");
                    continue;
                }

                // A null result means the value was stored. Errors are collected and the loop goes
                // on, so one bad value does not cost the others. If a key occurs twice, the later
                // usable value stands.
                if (key.Read(property.Value, settings) is { } error)
                    problems.Add($"\"{key.Name}\": {error}; the default is used");
            }
        }

        return settings;
    }

    /// <summary>Reads the file at <paramref name="path"/>, creating it with the defaults when it does not exist.</summary>
    public static DesktopSettings LoadOrCreate(string path)
    {
        if (!File.Exists(path))
        {
            var defaults = new DesktopSettings();
            // The text goes to a neighbouring file first and is then moved into place, so a write
            // that breaks off leaves no half-written settings file.
            var temp = path + ".tmp";
            try
            {
                var dir = Path.GetDirectoryName(path);
                // A bare file name has no directory part, and there is nothing to create then.
                if (!string.IsNullOrEmpty(dir))
                    Directory.CreateDirectory(dir);
                File.WriteAllText(temp, defaults.ToJson());
                // Without overwriting, a file that appeared since the check above is kept: the
                // move throws an IOException and this run uses the defaults.
                File.Move(temp, path, overwrite: false);
                Log.Info($"Settings: created {path} with the defaults.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                Log.Warning($"Settings: cannot create {path} ({ex.Message}); the defaults are used.");
                try
                {
                    // Deleting a file that does not exist is no error, so this also suits a
                    // failure that came before the write.
                    File.Delete(temp);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                {
                    // Nothing to tidy, or no right to: the next start writes over it.
                }
            }

            return defaults;
        }

        string text;
        try
        {
            var info = new FileInfo(path);
            // Checked before reading, so an oversized file is never loaded into memory. The limit
            // is 262,144 bytes, and a file of exactly that size is still read.
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"Settings: {path} is larger than {MaxFileBytes} bytes; the defaults are used and the file is left as it is.");
                return new DesktopSettings();
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"Settings: cannot read {path} ({ex.Message}); the defaults are used.");
            return new DesktopSettings();
        }

        var problems = new List<string>();
        var settings = Parse(text, problems);
        // Parse only collects its messages; the path and the closing full stop are added here, so
        // the messages themselves carry neither.
        foreach (var p in problems)
            Log.Warning($"Settings: {path}: {p}.");
        return settings;
    }

    /// <summary>A number as the log shows it: plain, or in exponent form when a plain one would run to hundreds of digits.</summary>
    private static string Fmt(double d) => d.ToString(Math.Abs(d) < 1e9 ? "0.####" : "0.###e+0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps a long key name from filling the log: 41 characters become the first 40 and three
    /// dots.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
