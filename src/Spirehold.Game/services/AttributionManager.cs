/*
 * Forwards named events to the installed attribution SDK; the public methods pick the name and
 * values, and Send drops the event silently when no engine runs or no SDK is installed.
 */
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Named events for the attribution SDK.</summary>
public sealed class AttributionManager
{
    /// <summary>
    /// Shared by the events without values, so nothing may add to it.
    /// </summary>
    private static readonly Dictionary<string, string> NoValues = [];

    /// <summary>Sends the event with no values.</summary>
    public static void LogAttributionEvent(string eventName) => Send(eventName, NoValues);

    /// <summary>
    /// For example, eventId.watch_video_reward goes out as "watch_video_reward".
    /// </summary>
    public static void LogAttributionEvent(eventId id) => LogAttributionEvent(id.ToString());

    public void LogeEventTutorialComplete() =>
        Send("af_tutorial_completion", new Dictionary<string, string> { ["af_tutorial_completion"] = "done" });

    /// <summary>Purchases are not reported to attribution.</summary>
    public void LogEventPurchase()
    {
    }

    private static void Send(string eventName, IReadOnlyDictionary<string, string> values)
    {
        var sdk = Engine.Current?.Services.Get<IAttributionSdk>();
        if (sdk == null)
            return;
        sdk.SendEvent(eventName, values);
    }
}
