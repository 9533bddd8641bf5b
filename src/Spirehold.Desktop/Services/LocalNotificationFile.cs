using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The local-notification service on the desktop: the schedule is a JSON file in the data directory,
/// written at once on every change (temporary file, then rename). The desktop has no notification
/// centre that runs while the game is closed, so a reminder whose time came meanwhile is delivered at
/// the next start: taken off the schedule, and shown once in the game (<see cref="Delivered"/>).
/// </summary>
internal sealed class LocalNotificationFile : ILocalNotificationService
{
    public const string FileName = "notifications.json";

    /// <summary>Largest schedule file read; anything bigger is not ours.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly string path;
    private readonly Func<DateTime> now;
    private readonly Dictionary<int, Entry> scheduled = [];
    private readonly HashSet<int> delivered = [];
    private readonly List<NotificationChannel> channels = [];
    private bool initialized;
    private bool writeFailing;

    public LocalNotificationFile(string path, Func<DateTime> now)
    {
        this.path = path;
        this.now = now;
    }

    /// <summary>Raised once for each reminder whose time came while the game was closed (latest first).</summary>
    public event Action<LocalNotification>? Delivered;

    public IReadOnlyList<NotificationChannel> Channels => channels;

    public string FilePath => path;

    public void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        foreach (var e in Read())
            scheduled[e.Id] = e;
        var clock = now();
        var due = scheduled.Values.Where(e => e.FireTime <= clock).OrderByDescending(e => e.FireTime).ToList();
        if (due.Count == 0)
            return;
        foreach (var e in due)
        {
            scheduled.Remove(e.Id);
            delivered.Add(e.Id);
        }

        // Off the schedule before anyone sees it, so a reminder is shown once even if this run dies.
        Write();
        Log.Info($"Reminders: {due.Count} came due while the game was closed.");
        foreach (var e in due)
            Delivered?.Invoke(e.ToNotification());
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
    }

    public void CancelAllScheduled()
    {
        if (scheduled.Count == 0)
            return;
        scheduled.Clear();
        Write();
    }

    public NotificationStatus GetStatus(int id) =>
        scheduled.ContainsKey(id) ? NotificationStatus.Scheduled : delivered.Contains(id) ? NotificationStatus.Delivered : NotificationStatus.Unknown;

    public void SendWithExplicitId(LocalNotification notification, string channelId, int id) => Put(id, notification, channelId);

    public void UpdateScheduled(int id, LocalNotification notification, string channelId) => Put(id, notification, channelId);

    /// <summary>The in-game banner of a delivered reminder went away: the id is free again.</summary>
    public void Dismiss(int id) => delivered.Remove(id);

    /// <summary>Forgets every delivered reminder (their banners are gone).</summary>
    public void DismissAll() => delivered.Clear();

    private void Put(int id, LocalNotification n, string channelId)
    {
        if (channels.Count > 0 && channels.All(c => c.Id != channelId))
            Log.Warning($"Reminders: channel \"{channelId}\" was never registered; the reminder {id} is kept anyway.");
        delivered.Remove(id);
        scheduled[id] = Entry.From(id, channelId, n);
        Write();
    }

    private List<Entry> Read()
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return [];
            if (info.Length > MaxFileBytes)
                throw new InvalidDataException($"{info.Length} bytes is larger than a schedule can be");
            var list = JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path)) ?? [];
            return [.. list.Where(e => e is { Title: not null, Text: not null })];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Warning($"Reminders: the schedule {path} is unreadable ({ex.Message}); it is kept as {FileName}.bad and the schedule starts empty.");
            TryKeepDamaged();
            return [];
        }
    }

    private void TryKeepDamaged()
    {
        try
        {
            File.Copy(path, path + ".bad", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Reminders: the damaged schedule could not be copied aside: {ex.Message}");
        }
    }

    private void Write()
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(scheduled.Values.OrderBy(e => e.Id).ToList(), Json));
            File.Move(temp, path, overwrite: true);
            if (writeFailing)
                Log.Info($"Reminders: the schedule is being written to {path} again.");
            writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Every reminder set writes the file: one line per spell of failures, not one per write.
            if (!writeFailing)
                Log.Warning($"Reminders: the schedule could not be written to {path}: {ex.Message}; later writes will be tried, and logged again only once one succeeds.");
            writeFailing = true;
        }
    }

    internal sealed record Entry(int Id, string Channel, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime)
    {
        public static Entry From(int id, string channel, LocalNotification n) =>
            new(id, channel, n.Title, n.Text, n.SmallIcon, n.LargeIcon, DateTime.SpecifyKind(n.FireTime, DateTimeKind.Unspecified));

        public LocalNotification ToNotification() => new(Title, Text, SmallIcon, LargeIcon, FireTime);
    }
}
