namespace Corvane.Scripting;

/// <summary>A Lua error that reached the host: the script's message and the Lua stack where it was raised.</summary>
public sealed class ScriptException : Exception
{
    private const string StackHeader = "\nstack traceback:";

    public ScriptException(string message, string scriptStack)
        : base(message)
    {
        ScriptStack = scriptStack;
    }

    /// <summary>The Lua traceback ("stack traceback:" and its lines); empty when Lua gave none.</summary>
    public string ScriptStack { get; }

    /// <summary>Splits the text the traceback handler produced into message and stack.</summary>
    internal static ScriptException FromHandlerText(string text)
    {
        var at = text.IndexOf(StackHeader, StringComparison.Ordinal);
        return at < 0
            ? new ScriptException(text, "")
            : new ScriptException(text[..at], text[(at + 1)..]);
    }

    public override string ToString() =>
        ScriptStack.Length == 0 ? Message : Message + "\n" + ScriptStack;
}
