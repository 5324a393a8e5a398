using System.Collections.Concurrent;
using Corvane.Engine;

namespace Corvane.Runtimes.Web;

/// <summary>
/// Carries notifications from socket threads to the main thread. Workers post; the package's per-frame
/// <see cref="Update"/> runs them, so every callback of a socket or request runs on the main thread.
/// </summary>
public static class WebDispatcher
{
    private static readonly ConcurrentQueue<Action> s_pending = new();
    private static WebUpdater? s_updater;

    /// <summary>Notifications waiting for the next <see cref="Update"/>.</summary>
    internal static int PendingCount => s_pending.Count;

    /// <summary>
    /// Delivers what was posted before the call, oldest first; posts made meanwhile wait for the next frame.
    /// Runs on the main thread once per frame (from the package's updater object); idle, it allocates nothing.
    /// </summary>
    public static void Update()
    {
        if (s_pending.IsEmpty)
            return;
        var count = s_pending.Count;
        for (var i = 0; i < count && s_pending.TryDequeue(out var notify); i++)
        {
            try
            {
                notify();
            }
            catch (Exception e)
            {
                // One failing handler must not swallow the notifications queued behind it.
                Log.Exception(e);
            }
        }
    }

    /// <summary>Queues a notification for the main thread; safe from any thread.</summary>
    internal static void Post(Action notify) => s_pending.Enqueue(notify);

    /// <summary>Makes sure an updater object runs <see cref="Update"/> every frame; called when a socket or request starts.</summary>
    internal static void EnsureUpdater()
    {
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(EnsureUpdater);
            return;
        }
        if (!EngineObject.IsNullOrDead(s_updater) && !EngineObject.IsNullOrDead(s_updater!.GameObject))
            return;
        var holder = new GameObject(WebUpdater.ObjectName) { HideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(holder);
        s_updater = holder.AddComponent<WebUpdater>();
    }

    internal static void Reset()
    {
        s_pending.Clear();
        s_updater = null;
        WebLog.Reset();
    }
}
