/*
 * Chooses, for a C# type, the expression templates that generated bindings use to test, read and
 * push its values. For tries the cases from specific to general, ending with structs and then
 * plain objects, and the writer substitutes the placeholders while L stays as the generated code's
 * own state variable. Script functions passed as delegates need an extra lambda, which
 * DelegateWrap builds. ScriptNames.Of describes the same types in signatures, so a change to a
 * case here usually needs a matching one there.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>How one C# type crosses the Lua stack: the check, the read and the push expressions.</summary>
/// <remarks>"$i" stands for the stack index, "$v" for the value pushed.</remarks>
internal sealed class TypeMapping
{
    private const string Args = "global::Corvane.Scripting.ScriptArgs.";
    private const string Results = "global::Corvane.Scripting.ScriptResults.";

    /// <summary>
    /// Check and read are null together, and only when fused is set without fusedRead;
    /// WriteProperty relies on this when it dereferences them.
    /// </summary>
    private TypeMapping(string? check, string? read, string push, string? fused = null, string? fusedRead = null)
    {
        Check = check;
        Read = read;
        Push = push;
        Fused = fused;
        FusedRead = fusedRead;
    }

    /// <summary>A check that also reads into "$o" ("$i" the index), one native call instead of two; null when none.</summary>
    public string? Fused { get; }

    /// <summary>The parameter's value from "$o" after <see cref="Fused"/>; null when "$o" already is it.</summary>
    public string? FusedRead { get; }

    /// <summary>Null when only <see cref="Fused"/> reads the type (the check already builds the value).</summary>
    public string? Check { get; }

    /// <summary>
    /// Meant to run after Check has passed for the same index.
    /// </summary>
    public string? Read { get; }

    public string Push { get; }

    /// <summary>
    /// Fully qualified names let the generated code compile whatever its namespace or usings;
    /// special types still appear as keywords such as int.
    /// </summary>
    public static readonly SymbolDisplayFormat Format = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.IncludeNullableReferenceTypeModifier);

    /// <summary>
    /// Drops the outer reference annotation, so ScriptFunction? and ScriptFunction give the same
    /// text and match the names compared in For. Annotations on type arguments stay.
    /// </summary>
    public static string Name(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(Format);

    public static TypeMapping For(ITypeSymbol type)
    {
        var name = Name(type);
        if (IsNumber(type))
        {
            // The fused form leaves the raw number in $o, so FusedRead must cast it. For int, Read
            // becomes (int)ScriptArgs.ToNumber(L, 2) at index 2.
            return new TypeMapping(Args + "IsNumber(L, $i)", "(" + name + ")" + Args + "ToNumber(L, $i)", Results + "Number(L, (double)($v))",
                Args + "TryNumber(L, $i, out var $o)", "(" + name + ")$o");
        }
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return new TypeMapping(Args + "IsBoolean(L, $i)", Args + "ToBoolean(L, $i)", Results + "Boolean(L, $v)");
            case SpecialType.System_String:
                return new TypeMapping(Args + "IsString(L, $i)", Args + "ToString(L, $i)", Results + "String(L, $v)");
            case SpecialType.System_Object:
                return new TypeMapping(Args + "IsAny(L, $i)", Args + "ToAny(L, $i)", Results + "Any(L, $v)");
        }
        // An enum's SpecialType is not that of its underlying type, so IsNumber misses it and it
        // needs its own case. Going through long keeps the value integral in both directions.
        if (type.TypeKind == TypeKind.Enum)
            return new TypeMapping(Args + "IsInteger(L, $i)", "(" + name + ")(long)" + Args + "ToNumber(L, $i)", Results + "Number(L, (double)(long)($v))");
        if (type is IArrayTypeSymbol array)
        {
            // Must precede the general array case, or byte[] would be handled as an array instead
            // of a Lua string.
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
                return new TypeMapping(Args + "IsString(L, $i)", Args + "ToBytes(L, $i)", Results + "Bytes(L, $v)");
            // Testing an array means converting its elements, so only the fused form exists and
            // the work is done once.
            return new TypeMapping(null, null, Results + "Array(L, $v)", Args + "TryArray<" + Name(array.ElementType) + ">(L, $i, out var $o)");
        }
        // These two must be caught before the object fallback, which would read them with
        // TryObject.
        switch (name)
        {
            case "global::Corvane.Scripting.ScriptFunction":
                return new TypeMapping(Args + "IsFunction(L, $i)", Args + "ToFunction(L, $i)", Results + "Any(L, $v)");
            case "global::Corvane.Scripting.ScriptTable":
                return new TypeMapping(Args + "IsTable(L, $i)", Args + "ToTable(L, $i)", Results + "Any(L, $v)");
        }
        // A delegate that cannot be wrapped falls through to the last case, which takes it as an
        // object and wraps no script function.
        if (type.TypeKind == TypeKind.Delegate && DelegateWrap(type) is { } wrap)
            return new TypeMapping(Args + "IsDelegate<" + name + ">(L, $i)", Args + "ToDelegate<" + name + ">(L, $i, " + wrap + ")", Results + "Object(L, $v)");
        if (type.IsValueType)
            return new TypeMapping(Args + "IsValue<" + name + ">(L, $i)", Args + "ToValue<" + name + ">(L, $i)", Results + "Object(L, $v)");
        return new TypeMapping(null, null, Results + "Object(L, $v)", Args + "TryObject<" + name + ">(L, $i, out var $o)");
    }

    /// <summary>Whether scripts pass the type as a Lua number.</summary>
    public static bool IsNumber(ITypeSymbol type) => type.SpecialType switch
    {
        SpecialType.System_Double or SpecialType.System_Single or SpecialType.System_Int32 or SpecialType.System_Int64
            or SpecialType.System_Int16 or SpecialType.System_Byte or SpecialType.System_SByte or SpecialType.System_UInt16
            or SpecialType.System_UInt32 or SpecialType.System_UInt64 or SpecialType.System_Decimal => true,
        _ => false,
    };

    /// <summary>A lambda that wraps a script function in the delegate type; null when its signature cannot be wrapped.</summary>
    public static string? DelegateWrap(ITypeSymbol type)
    {
        // The cast requires a named type; For tests TypeKind.Delegate before calling.
        var invoke = ((INamedTypeSymbol)type).DelegateInvokeMethod;
        // The lambda is written with bare parameter names and returns by value, so ref, in and out
        // parameters or a by-reference return rule it out.
        if (invoke is null || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef)
            return null;
        var names = string.Join(", ", invoke.Parameters.Select((_, i) => "p" + i));
        string body;
        // Up to four arguments and no result go straight to Call. Action<int, string> gives static
        // f => new global::System.Action<int, string>((p0, p1) => f.Call(p0, p1)). More arguments,
        // or a return value, go through Invoke with an object array.
        if (invoke.ReturnsVoid && invoke.Parameters.Length <= 4)
            body = "f.Call(" + names + ")";
        else
        {
            var boxed = string.Join(", ", invoke.Parameters.Select((_, i) => "(object?)p" + i));
            var call = "f.Invoke(new object?[] { " + boxed + " })";
            // Only the first script result is used, and ?[0] passes null to the conversion when
            // Invoke returns null. Func<int, bool> becomes ScriptConvert.To<bool>(f.Invoke(new
            // object?[] { (object?)p0 })?[0]).
            body = invoke.ReturnsVoid ? call : "global::Corvane.Scripting.ScriptConvert.To<" + Name(invoke.ReturnType) + ">(" + call + "?[0])";
        }
        // The outer lambda is static because it needs nothing but f; the inner one captures f, so
        // the delegate holds on to the script function.
        return "static f => new " + Name(type) + "((" + names + ") => " + body + ")";
    }
}
