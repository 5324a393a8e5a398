using Corvane.Engine.Loop;
using Corvane.Engine.Scenes;

namespace Corvane.Engine.Testing;

/// <summary>Puts every static of the engine back to its start state (a new world, no loop, no scenes).</summary>
public static class EngineState
{
    private static readonly List<Action> s_resetters = [];

    /// <summary>Lets other engine parts with static state join the reset.</summary>
    public static void AddResetter(Action reset)
    {
        lock (s_resetters)
            s_resetters.Add(reset);
    }

    public static void Reset()
    {
        EngineLoop.ResetCurrent();
        SceneManager.Reset();
        Application.Reset();
        TagRegistry.Reset();
        LayerRegistry.Reset();
        Input.Input.Reset();
        Screen.Reset();
        Clipboard.Reset();
        MainThread.Reset();
        Log.Enabled = true;
        Action[] resetters;
        lock (s_resetters)
            resetters = [.. s_resetters];
        foreach (var reset in resetters)
            reset();
    }
}
