using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Runs what the developer typed in the game's script state and writes the outcome to the console's log:
/// the line itself, then every value it gave back (through the scripts' own tostring), or the script's
/// error text. An expression needs no "return"; Tab completes names. Main thread only.
/// </summary>
internal sealed class ConsoleEvaluator(ConsoleLog log, ConsoleCommands commands)
{
    public const string Echo = "> ";

    // Values are shown as the scripts would print them; a line that is no expression runs as statements.
    // Typed code is named "console" and never called in a tail position, so errors point at "console:1:".
    private const string Helpers = """
        local loadstring, select, tostring, error, concat = loadstring, select, tostring, error, table.concat
        local function pack(...)
            return select("#", ...), { ... }
        end
        local function show(n, values)
            if n == 0 then return nil end
            local parts = {}
            for i = 1, n do parts[i] = tostring(values[i]) end
            return concat(parts, "\t")
        end
        local function run(source)
            local chunk = loadstring("local pack = ... return pack(" .. source .. "\n)", "=console")
            if chunk then return show(chunk(pack)) end
            local err
            chunk, err = loadstring(source, "=console")
            if not chunk then error(err, 0) end
            return show(pack(chunk()))
        end
        local function call(command, arguments)
            return show(pack(command(arguments)))
        end
        -- The last name of the line (a global, or a field path such as Game.Pla) completed as far as the
        -- fields of that table agree; with several, also their names.
        local match, gmatch, sub, rawget, next, type, sort = string.match, string.gmatch, string.sub, rawget, next, type, table.sort
        local function complete(source)
            local head, path = match(source, "^(.-)([%a_][%w_%.:]*)$")
            if not path then return source end
            local scope, partial = match(path, "^(.*[%.:])([%w_]*)$")
            local t = _G
            if scope then
                for name in gmatch(scope, "([^%.:]+)[%.:]") do
                    t = type(t) == "table" and rawget(t, name) or nil
                end
            else
                scope, partial = "", path
            end
            if type(t) ~= "table" then return source end
            local names = {}
            for k in next, t do
                if type(k) == "string" and sub(k, 1, #partial) == partial and match(k, "^[%a_][%w_]*$") then
                    names[#names + 1] = k
                end
            end
            if #names == 0 then return source end
            sort(names)
            local common = names[1]
            for i = 2, #names do
                local n = 0
                while n < #common and sub(common, n + 1, n + 1) == sub(names[i], n + 1, n + 1) do n = n + 1 end
                common = sub(common, 1, n)
            end
            if #names == 1 then return head .. scope .. common end
            return head .. scope .. common, concat(names, "  ")
        end
        return run, call, complete
        """;

    private ScriptState? _state;
    private ScriptFunction? _run;
    private ScriptFunction? _call;
    private ScriptFunction? _complete;

    public void Submit(ScriptState? state, string line)
    {
        log.Add(LogLevel.Info, Echo + line, ConsoleLineKind.Input);
        if (state is null || state.IsClosed)
        {
            log.Add(LogLevel.Error, "no script state: the game's scripts are not running", ConsoleLineKind.Result);
            return;
        }
        try
        {
            Bind(state);
            var results = ConsoleCommands.TryParse(line, out var name, out var arguments)
                ? RunCommand(name, arguments)
                : _run!.Invoke(line);
            if (results is [string shown, ..])
                log.Add(LogLevel.Info, shown, ConsoleLineKind.Result);
        }
        catch (ScriptException e)
        {
            log.Add(LogLevel.Error, e.Message, ConsoleLineKind.Result);
        }
    }

    /// <summary>
    /// <paramref name="line"/> with its last name completed from the script state's tables, and the names
    /// it could still become when there are several (null otherwise); the line as it was without a state.
    /// </summary>
    public (string Line, string? Candidates) Complete(ScriptState? state, string line)
    {
        if (state is null || state.IsClosed)
            return (line, null);
        try
        {
            Bind(state);
            return _complete!.Invoke(line) is [string completed, ..] results
                ? (completed, results is [_, string candidates, ..] ? candidates : null)
                : (line, null);
        }
        catch (ScriptException e)
        {
            log.Add(LogLevel.Error, e.Message, ConsoleLineKind.Result);
            return (line, null);
        }
    }

    private object?[]? RunCommand(string name, string arguments)
    {
        if (commands.Find(name) is { } command)
            return _call!.Invoke(command, arguments);
        var known = string.Join(", ", commands.Names);
        if (known.Length == 0)
            known = "none";
        log.Add(LogLevel.Error, $"unknown command /{name} (commands: {known})", ConsoleLineKind.Result);
        return null;
    }

    // The helpers belong to one state: a restart opens a new one, and the old references die with the old.
    private void Bind(ScriptState state)
    {
        if (ReferenceEquals(state, _state) && !ScriptFunction.IsNullOrDead(_run))
            return;
        _run?.Release();
        _call?.Release();
        _complete?.Release();
        _run = _call = _complete = null;
        if (state.DoString(Helpers, "console helpers") is not [ScriptFunction run, ScriptFunction call, ScriptFunction complete, ..])
            throw new InvalidOperationException("the console's helpers gave back no functions");
        _state = state;
        _run = run;
        _call = call;
        _complete = complete;
    }
}
