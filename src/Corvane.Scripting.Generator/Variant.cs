using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>
/// One callable shape of a script function: a method, constructor or one of its shorter forms when
/// trailing parameters are optional.
/// </summary>
internal sealed class Variant
{
    public Variant(IMethodSymbol method, int used)
    {
        Method = method;
        Used = method.Parameters.Take(used).ToList();
    }

    public IMethodSymbol Method { get; }

    /// <summary>The parameters passed; later optional ones take their defaults.</summary>
    public IReadOnlyList<IParameterSymbol> Used { get; }

    public bool IsInstance => !Method.IsStatic && Method.MethodKind != MethodKind.Constructor;

    public bool HasParams => Used.Count > 0 && Used[Used.Count - 1].IsParams;

    /// <summary>Lua arguments the variant reads (receiver included, out parameters and the params tail excluded).</summary>
    public int Arity => (IsInstance ? 1 : 0) + Used.Count(p => p.RefKind != RefKind.Out) - (HasParams ? 1 : 0);

    public int Results =>
        (Method.ReturnsVoid || Method.MethodKind == MethodKind.Constructor ? 0 : 1)
        + Used.Count(p => p.RefKind is RefKind.Out or RefKind.Ref)
        + (Method.MethodKind == MethodKind.Constructor ? 1 : 0);

    public static IEnumerable<Variant> Of(IMethodSymbol method)
    {
        var required = method.Parameters.Count(p => !p.IsOptional && !p.IsParams);
        for (var used = required; used <= method.Parameters.Length; used++)
        {
            if (used < method.Parameters.Length && method.Parameters[used].IsParams)
                continue;
            yield return new Variant(method, used);
        }
    }

    /// <summary>Whether a parameter type can cross the stack at all.</summary>
    public static bool Supported(IMethodSymbol method) =>
        !method.IsGenericMethod && !method.ReturnsByRef && !method.ReturnsByRefReadonly
        && !IsUnusable(method.ReturnType)
        && method.Parameters.All(p => !IsUnusable(p.Type) && (!p.IsParams || p.Type is IArrayTypeSymbol));

    public static bool IsUnusable(ITypeSymbol type) =>
        type.IsRefLikeType || type.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer or TypeKind.TypeParameter
        || (type is INamedTypeSymbol { IsGenericType: true } named && named.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter));
}
