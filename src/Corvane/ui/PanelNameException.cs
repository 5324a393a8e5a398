using Corvane.Scripting;

namespace Corvane;

/// <summary>A panel call without a name. Scripts have always been given this as a null-reference error.</summary>
public sealed class PanelNameException(string message) : ArgumentException(message), INamedScriptError
{
    public string ScriptErrorName => "NullReferenceException";
}
