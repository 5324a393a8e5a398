using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Commands scripts add to the prompt: "/name the rest" calls the named script function with the rest as one
/// string. A new function under a name replaces the old one, which is let go.
/// </summary>
internal sealed class ConsoleCommands
{
    public const char Marker = '/';

    private readonly Dictionary<string, ScriptFunction> _commands = new(StringComparer.Ordinal);

    /// <summary>The names of the commands whose functions are alive, in order.</summary>
    public IEnumerable<string> Names =>
        _commands.Where(c => !ScriptFunction.IsNullOrDead(c.Value)).Select(c => c.Key).Order(StringComparer.Ordinal);

    public void Add(string name, ScriptFunction function)
    {
        if (_commands.Remove(name, out var old) && old != function)
            old.Release();
        _commands[name] = function;
    }

    public bool Remove(string name)
    {
        if (!_commands.Remove(name, out var old))
            return false;
        old.Release();
        return true;
    }

    /// <summary>A command's function that is still alive; null when the name is unknown or its state closed.</summary>
    public ScriptFunction? Find(string name) =>
        _commands.TryGetValue(name, out var function) && !ScriptFunction.IsNullOrDead(function) ? function : null;

    /// <summary>Splits "/name the rest" into the name and the rest (trimmed); false when the line is no command.</summary>
    public static bool TryParse(string line, out string name, out string arguments)
    {
        name = arguments = "";
        if (line.Length < 2 || line[0] != Marker)
            return false;
        var end = line.IndexOfAny([' ', '\t'], 1);
        name = end < 0 ? line[1..] : line[1..end];
        arguments = end < 0 ? "" : line[end..].Trim();
        return name.Length > 0;
    }

    public void Clear()
    {
        foreach (var function in _commands.Values)
            function.Release();
        _commands.Clear();
    }
}
