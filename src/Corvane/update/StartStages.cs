using System.Globalization;
using Corvane.Engine;

namespace Corvane;

/// <summary>The stages of a start, in the order a start reaches them.</summary>
public enum StartStage
{
    Install,
    Check,
    Extract,
    Configs,
    Update,
    Scripts,
}

/// <summary>Hears the stages of a start; called on the main thread.</summary>
public interface IStartStageListener
{
    /// <summary>A stage is done; <paramref name="summary"/> says in one line what it did.</summary>
    void Completed(StartStage stage, string summary);

    /// <summary>A long stage moved on: <paramref name="done"/> of <paramref name="total"/> bytes.</summary>
    void Progressed(StartStage stage, long done, long total);
}

/// <summary>
/// The stages of a start for a developer's console. Beside the engine log on purpose: the game's log switch
/// silences that one right after the check, before the stages a developer waits on.
/// </summary>
public static class StartStages
{
    private static readonly object s_gate = new();
    [ProcessWide("listeners a program adds and removes around each run, like log sinks")]
    private static IStartStageListener[] s_listeners = [];

    public static void AddListener(IStartStageListener listener)
    {
        lock (s_gate)
            s_listeners = [.. s_listeners, listener];
    }

    public static void RemoveListener(IStartStageListener listener)
    {
        lock (s_gate)
            s_listeners = Array.FindAll(s_listeners, l => !ReferenceEquals(l, listener));
    }

    public static void Complete(StartStage stage, string summary)
    {
        var listeners = s_listeners;
        for (var i = 0; i < listeners.Length; i++)
            listeners[i].Completed(stage, summary);
    }

    public static void Progress(StartStage stage, long done, long total)
    {
        var listeners = s_listeners;
        for (var i = 0; i < listeners.Length; i++)
            listeners[i].Progressed(stage, done, total);
    }

    /// <summary>A byte count as a person reads it: "512 B", "12.3 KB", "4.5 MB".</summary>
    public static string Bytes(long count) => count switch
    {
        < 1024 => count.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (count / 1024d).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (count / (1024d * 1024)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };
}
