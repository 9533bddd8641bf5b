/*
 * Wires the desktop versions of the ad, analytics, web, configuration and review services into the
 * engine's registry at start-up. Install loads the settings first, because nearly all that follows
 * is built from them, and returns them to the caller. The web client is built up in layers: a
 * plain client, then the simulated configuration host, then the simulated spreadsheet, with the
 * last one registered being what later lookups get. Seeds are drawn from engine.Random in call
 * order, so adding, removing or moving a draw changes the seeds after it.
 */
using System.Globalization;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>Puts the desktop back ends of the mobile services into the engine's service registry.</summary>
internal static class DesktopServices
{
    /// <summary>
    /// Reads (or creates) the settings file and installs the simulated ad network, the event log's
    /// analytics, attribution and social SDKs and the HTTP remote configuration with its simulated host. Call before the first scene.
    /// </summary>
    public static DesktopSettings Install(Engine engine, GameOptions options, string? settingsPath = null)
    {
        var settings = DesktopSettings.LoadOrCreate(settingsPath ?? DesktopSettings.DefaultPath());
        // The copy replaces the loaded settings before any service sees them, so all of them work
        // with the short times.
        if (options.FastAds)
        {
            settings = settings.WithFastAds();
            Log.Info("Simulated ads are fast: about a second each.");
        }

        // A network status registered beforehand is kept, which lets a caller supply its own.
        if (engine.Services.Get<INetworkStatus>() == null)
            engine.Services.Set<INetworkStatus>(new DesktopNetworkStatus());
        engine.Services.Set(settings.ToAdSettings());
        engine.Services.Set<IAdMediationSdk>(new SimulatedAdNetwork(engine, settings, engine.Random.Range(0, int.MaxValue)));

        var stateDir = string.IsNullOrWhiteSpace(options.StateDir) ? StoragePaths.StateDirectory() : options.StateDir;
        var events = new EventLogFile(stateDir, () => engine.Clock.LocalNow, settings.AnalyticsMaxFileBytes);
        // The log is shared by analytics, attribution and social, so it is closed when the engine
        // quits and not by one of them.
        engine.Quitting += events.Dispose;
        engine.Services.Set<IAnalyticsSdk>(new DesktopAnalytics(events, engine.MainThread));
        engine.Services.Set<IAttributionSdk>(new DesktopAttribution(events));
        engine.Services.Set<ISocialSdk>(new DesktopSocial(events, engine.MainThread));

        // Only a client created here is disposed on quitting; one found in the registry belongs to
        // whoever put it there.
        var web = engine.Services.Get<IWebClient>();
        if (web == null)
        {
            var client = new HttpWebClient(engine.MainThread);
            engine.Quitting += client.Dispose;
            engine.Services.Set<IWebClient>(client);
            web = client;
        }

        // Must precede HttpRemoteConfig, which is handed this client directly and so would
        // otherwise bypass the simulated host.
        web = InstallRemoteConfigHost(engine, settings, web);
        engine.Services.Set<IRemoteConfigSdk>(new HttpRemoteConfig(
            web,
            engine.MainThread,
            () => engine.Clock.LocalNow.ToUniversalTime(),
            settings.RemoteConfigAddress(),
            TimeSpan.FromSeconds(settings.RemoteConfigTimeoutSeconds),
            settings.RemoteConfigMaxBytes));
        InstallDuelSheet(engine, settings, web);
        engine.Services.Set<IInAppReviewService>(new ReviewDialog(engine));
        HomeBackEnds.Install(engine, settings, options);
        Log.Info($"Analytics events are written to {events.Path}.");
        return settings;
    }

    /// <summary>The simulated remote-configuration host in front of <paramref name="web"/>, unless it is switched off.</summary>
    private static IWebClient InstallRemoteConfigHost(Engine engine, DesktopSettings settings, IWebClient web)
    {
        // Returns before a seed is drawn, so switching the simulation off also shifts the seeds of
        // the services installed later.
        if (!settings.RemoteConfigSimulated)
            return web;
        var host = new SimulatedRemoteConfigHost(
            engine, web, settings.RemoteConfigLatencySeconds, settings.RemoteConfigFailureRate, engine.Random.Range(0, int.MaxValue));
        engine.Services.Set<IWebClient>(host);
        var where = settings.RemoteConfigUrl.Length > 0 ? "; remoteConfigUrl is set, so the fetch goes there instead" : "";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Remote configuration: {SimulatedRemoteConfigHost.Address} is simulated ({settings.RemoteConfigLatencySeconds:0.##} s, {settings.RemoteConfigFailureRate:0.##} of requests fail){where}."));
        return host;
    }

    /// <summary>The duel table's spreadsheet: the settings' address, answered by the simulated service unless it is switched off.</summary>
    private static void InstallDuelSheet(Engine engine, DesktopSettings settings, IWebClient web)
    {
        // One generator serves both the made-up sheet id and key and the service's own seed, in
        // that order.
        var random = new Random(engine.Random.Range(0, int.MaxValue));
        var sheet = settings.ToDuelTableSettings(random);
        // Registered even when the simulation is off, since the reader needs the address in both
        // cases.
        engine.Services.Set(sheet);
        if (!settings.DuelSheetSimulated)
            return;
        // Takes the same sheet object that was registered, so both sides agree on any made-up id
        // and key.
        engine.Services.Set<IWebClient>(new SimulatedSpreadsheetService(
            engine, web, sheet, settings.DuelSheetLatencySeconds, settings.DuelSheetFailureRate, random.Next()));
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Duel table: the spreadsheet at {sheet.Host} is simulated ({settings.DuelSheetLatencySeconds:0.##} s, {settings.DuelSheetFailureRate:0.##} of requests fail)."));
    }
}
