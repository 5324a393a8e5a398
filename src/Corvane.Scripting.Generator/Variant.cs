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

    /// <summary>Lua arguments the variant reads (receiver included; out parameters, the caller and the params tail excluded).</summary>
    public int Arity => (IsInstance ? 1 : 0) + Used.Count(p => p.RefKind != RefKind.Out && !IsCaller(p)) - (HasParams ? 1 : 0);

    /// <summary>A parameter the binding fills with the calling script thread; scripts do not pass it.</summary>
    public static bool IsCaller(IParameterSymbol parameter) => TypeMapping.Name(parameter.Type) == "global::Corvane.Scripting.ScriptCaller";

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

    /// <summary>Why the method cannot be called from scripts; null when every type it uses crosses the stack.</summary>
    public static string? Unsupported(IMethodSymbol method)
    {
        if (method.IsGenericMethod)
            return "generic methods are not bound";
        if (method.ReturnsByRef || method.ReturnsByRefReadonly)
            return "it returns by reference";
        if (Unusable(method.ReturnType) is { } returned)
            return "its return type " + returned;
        foreach (var parameter in method.Parameters)
        {
            if (Unusable(parameter.Type) is { } reason)
                return "parameter '" + parameter.Name + "' of type " + reason;
            if (parameter.IsParams && parameter.Type is not IArrayTypeSymbol)
                return "params parameter '" + parameter.Name + "' is not an array";
        }
        return null;
    }

    /// <summary>Why a value of the type cannot cross the stack, worded after the type's name; null when it can.</summary>
    public static string? Unusable(ITypeSymbol type)
    {
        var name = type.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat);
        if (type.IsRefLikeType)
            return name + " is a ref struct";
        if (type.TypeKind is TypeKind.Pointer or TypeKind.FunctionPointer)
            return name + " is a pointer";
        if (type.TypeKind == TypeKind.TypeParameter)
            return name + " is a type parameter";
        if (type is INamedTypeSymbol { IsGenericType: true } named && named.TypeArguments.Any(a => a.TypeKind == TypeKind.TypeParameter))
            return name + " has open type arguments";
        return null;
    }
}
