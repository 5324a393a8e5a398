using System.Globalization;
using System.Text;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane.Player.Startup;

/// <summary>
/// Runs a developer's Lua file as a coroutine once the game's scripts have started, so it can wait for
/// frames, seconds or screens like game code; when it returns the run ends (the last frame is the
/// screenshot, when one was asked for). A restart of the game takes the file's script state with it: the
/// file then runs again once the game has started anew, given the number of that start (1 for the first)
/// as its argument. Lives on its own object that survives scene loads.
/// </summary>
public sealed class AfterStartScript : Behaviour
{
    // The file runs inside a routine; finished is set however it ends, and its error is raised after, so
    // the host reports it as any routine's error and the run still ends.
    private const string Runner = """
        local steps = assert(loadfile(%PATH%))
        return function(start)
            local finished = false
            coroutine.start(function()
                local ok, err = pcall(steps, start)
                finished = true
                if not ok then error(err, 0) end
            end)
            return function() return finished end
        end
        """;

    private string _path = "";
    private ScriptFunction? _finished;
    // Weak: a closed state still holds the host objects its scripts had, which a restart lets go.
    private readonly WeakReference<ScriptState?> _startedIn = new(null);
    private int _starts;

    public static void Attach(string path)
    {
        var holder = new GameObject(nameof(AfterStartScript));
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<AfterStartScript>()._path = path;
    }

    protected override void Update()
    {
        if (_finished is not null)
        {
            if (ScriptFunction.IsNullOrDead(_finished))
                _finished = null;
            else if (_finished.Invoke() is [true, ..])
                End();
            return;
        }
        // A new start is a new script state; the one the file last ran in is gone or still the same.
        if (GameManager.Started && AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaState() is { } state
            && !(_startedIn.TryGetTarget(out var last) && last == state))
            Begin(state);
    }

    private void Begin(ScriptState state)
    {
        _startedIn.SetTarget(state);
        _starts++;
        object?[]? begun;
        try
        {
            using var run = state.DoString(Runner.Replace("%PATH%", LuaQuoted(_path), StringComparison.Ordinal), "after-start") is [ScriptFunction runner, ..]
                ? runner
                : throw new InvalidOperationException("the after-start runner gave back no function");
            begun = run.Invoke(_starts);
        }
        catch
        {
            // The file failed before its first wait: the loop reports the error, and the run ends as after any end.
            End();
            throw;
        }
        _finished = begun is [ScriptFunction finished, ..]
            ? finished
            : throw new InvalidOperationException("the after-start runner gave back no function");
    }

    private void End()
    {
        _finished?.Release();
        _finished = null;
        Enabled = false;
        Application.Quit();
    }

    // Any path as a Lua string literal: quotes, backslashes and control characters as decimal escapes.
    private static string LuaQuoted(string text)
    {
        var quoted = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is < ' ' or '"' or '\\')
                quoted.Append('\\').Append(((int)c).ToString("000", CultureInfo.InvariantCulture));
            else
                quoted.Append(c);
        }
        return quoted.Append('"').ToString();
    }
}
