using System.Collections.Concurrent;

namespace Spirehold.Platform;

/// <summary>
/// Work handed to the main thread from other threads (web replies, SDK callbacks); the engine runs it
/// at the start of each frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    public void Drain()
    {
        var n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Log.Error("Main-thread callback failed: " + ex);
            }
        }
    }
}
