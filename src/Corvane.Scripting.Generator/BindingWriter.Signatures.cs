using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>
/// The signature texts a registration carries for the scripting reference, one line per overload:
/// ":" for a method called on an object or "." for one called on the class, then
/// "(a: number, b: string) -> boolean" in script-side types.
/// </summary>
internal sealed partial class BindingWriter
{
    private string Signature(Variant variant)
    {
        var parameters = new List<string>();
        var results = new List<string>();
        var method = variant.Method;
        if (method.MethodKind == MethodKind.Constructor)
            results.Add(_path);
        else if (!method.ReturnsVoid)
            results.Add(_names.Of(method.ReturnType));
        foreach (var parameter in variant.Used)
        {
            if (Variant.IsCaller(parameter))
                continue;
            if (parameter.IsParams)
                parameters.Add("...: " + _names.Of(((IArrayTypeSymbol)parameter.Type).ElementType));
            else if (parameter.RefKind != RefKind.Out)
                parameters.Add(parameter.Name + ": " + _names.Of(parameter.Type));
            if (parameter.RefKind is RefKind.Out or RefKind.Ref)
                results.Add(parameter.Name + ": " + _names.Of(parameter.Type));
        }
        return (variant.IsInstance ? ":" : ".") + "(" + string.Join(", ", parameters) + ")"
            + (results.Count == 0 ? "" : " -> " + string.Join(", ", results));
    }
}
