namespace Corvane.Scripting;

/// <summary>
/// A host failure that scripts see under an error name of its own instead of its .NET type's, so a
/// failure keeps the text scripts were always given while the host throws the type that fits it.
/// </summary>
public interface INamedScriptError
{
    string ScriptErrorName { get; }
}
