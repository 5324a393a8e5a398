using Corvane.Engine;

namespace Corvane.Runtimes.Tweening;

/// <summary>
/// The tweens' per-frame update, run on the main thread by a hidden updater object that survives scene
/// loads. Tweens made during an update wait for the next frame.
/// </summary>
internal static class TweenRunner
{
    private static readonly List<Tween> s_tweens = [];
    private static TweenUpdater? s_updater;

    public static int Count => s_tweens.Count;

    public static void Add(Tween tween)
    {
        EnsureUpdater();
        tween.InUpdate = true;
        s_tweens.Add(tween);
    }

    /// <summary>Advances every tween by the frame's seconds, scaled or not as each asks; allocates nothing.</summary>
    public static void Update(FrameClock clock)
    {
        var count = s_tweens.Count;
        var kept = 0;
        for (var i = 0; i < s_tweens.Count; i++)
        {
            var tween = s_tweens[i];
            var keep = true;
            if (i < count)
                keep = AdvanceGuarded(tween, tween.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
            if (keep)
                s_tweens[kept++] = tween;
            else
                tween.InUpdate = false;
        }
        s_tweens.RemoveRange(kept, s_tweens.Count - kept);
    }

    public static int KillAll(bool complete)
    {
        var killed = 0;
        // A kill callback may start or kill tweens, so walk a copy.
        foreach (var tween in s_tweens.ToArray())
        {
            if (!tween.IsActive)
                continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal static void Reset()
    {
        s_tweens.Clear();
        s_updater = null;
    }

    private static bool AdvanceGuarded(Tween tween, float seconds)
    {
        try
        {
            return tween.Advance(seconds);
        }
        catch (Exception e)
        {
            // A tween whose target or callback fails ends there; the others go on.
            Log.Exception(e);
            tween.Kill();
            return false;
        }
    }

    private static void EnsureUpdater()
    {
        if (!EngineObject.IsNullOrDead(s_updater) && !EngineObject.IsNullOrDead(s_updater!.GameObject))
            return;
        var holder = new GameObject(TweenUpdater.ObjectName) { HideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(holder);
        s_updater = holder.AddComponent<TweenUpdater>();
    }
}
