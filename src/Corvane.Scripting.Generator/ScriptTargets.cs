using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>Which types a binding can be written for: the generated class must name the type and hold its objects.</summary>
internal static class ScriptTargets
{
    /// <summary>Why no binding can be written for the type under the module; null when one can.</summary>
    public static string? Unusable(ITypeSymbol? type, string? module, Compilation compilation)
    {
        if (type is not INamedTypeSymbol named || named.TypeKind == TypeKind.Error)
            return "only classes and structs can be bound";
        if (module is null)
            return "its module is null (\"\" is the global table)";
        for (var t = named; t is not null; t = t.ContainingType)
        {
            if (t.IsUnboundGenericType || t.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter))
                return "generic type definitions are not bound";
        }
        if (named.IsRefLikeType)
            return "a ref struct cannot be held by scripts";
        if (!compilation.IsSymbolAccessibleWithin(named, compilation.Assembly))
            return "the generated binding cannot see it (it is private, protected, or internal to another assembly)";
        return null;
    }
}
