using System.Collections.Concurrent;

namespace Corvane.Engine;

/// <summary>
/// Hands work from other threads to the main thread. The loop drains the queue once per frame, at the
/// start of the frame right after input is polled, so this frame's updates already see the results.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> s_queue = new();
    private static int s_threadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_threadId;

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        s_queue.Enqueue(action);
    }

    /// <summary>Makes the calling thread the main thread (the loop's thread).</summary>
    internal static void BindToCurrentThread() => s_threadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before the call; actions queued meanwhile wait for the next frame.</summary>
    internal static void Drain()
    {
        var count = s_queue.Count;
        for (var i = 0; i < count && s_queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    internal static void Reset()
    {
        s_queue.Clear();
        BindToCurrentThread();
    }
}
