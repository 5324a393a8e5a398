using System.Globalization;
using System.Text;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane.Player.Startup;

/// <summary>
/// Runs a developer's Lua file as a coroutine once the game's scripts have started, so it can wait for
/// frames, seconds or screens like game code; when it returns the run ends (the last frame is the
/// screenshot, when one was asked for). Lives on its own object that survives scene loads; runs once per run.
/// </summary>
public sealed class AfterStartScript : Behaviour
{
    // The file runs inside a routine; finished is set however it ends, and its error is raised after, so
    // the host reports it as any routine's error and the run still ends.
    private const string Runner = """
        local steps = assert(loadfile(%PATH%))
        local finished = false
        coroutine.start(function()
            local ok, err = pcall(steps)
            finished = true
            if not ok then error(err, 0) end
        end)
        return function() return finished end
        """;

    private string _path = "";
    private ScriptFunction? _finished;

    public static void Attach(string path)
    {
        var holder = new GameObject(nameof(AfterStartScript));
        EngineObject.DontDestroyOnLoad(holder);
        holder.AddComponent<AfterStartScript>()._path = path;
    }

    protected override void Update()
    {
        if (_finished is null)
        {
            if (GameManager.Started)
                Begin();
            return;
        }
        if (ScriptFunction.IsNullOrDead(_finished) || _finished.Invoke() is [true, ..])
        {
            _finished.Release();
            Enabled = false;
            Application.Quit();
        }
    }

    private void Begin()
    {
        var state = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)?.GetLuaState()
            ?? throw new InvalidOperationException("the scripts started without a script state");
        _finished = state.DoString(Runner.Replace("%PATH%", LuaQuoted(_path), StringComparison.Ordinal), "after-start") is [ScriptFunction finished, ..]
            ? finished
            : throw new InvalidOperationException("the after-start runner gave back no function");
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
