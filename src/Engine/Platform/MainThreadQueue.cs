using System.Collections.Concurrent;

namespace Overtake.Engine;

/// <summary>Actions posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();

    /// <summary>Safe to call from any thread.</summary>
    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    /// <summary>Runs what was posted before this call; actions posted while draining wait for the next frame.</summary>
    internal void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, "main-thread action"); }
        }
    }
}
