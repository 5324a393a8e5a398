using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>
/// Script-side names: the path a bound class or enum has in the module tree, and how a C# type reads in
/// the signatures the registration carries for the scripting reference.
/// </summary>
internal sealed class ScriptNames
{
    public const string ClassAttribute = "Corvane.Scripting.ScriptClassAttribute";
    public const string EnumAttribute = "Corvane.Scripting.ScriptEnumAttribute";
    public const string ExportAttribute = "Corvane.Scripting.ScriptExportAttribute";

    private static readonly SymbolDisplayFormat s_short = SymbolDisplayFormat.CSharpShortErrorMessageFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    private readonly Dictionary<INamedTypeSymbol, string> _exported;

    public ScriptNames(Compilation compilation)
    {
        _exported = new Dictionary<INamedTypeSymbol, string>(SymbolEqualityComparer.Default);
        foreach (var attribute in ExportAttributes(compilation))
        {
            if (Argument(attribute, 0) is INamedTypeSymbol type && Argument(attribute, 1) is string module && !_exported.ContainsKey(type))
                _exported.Add(type, Path(module, NameOf(attribute, type)));
        }
    }

    public static IEnumerable<AttributeData> ExportAttributes(Compilation compilation) =>
        compilation.Assembly.GetAttributes().Where(a => a.AttributeClass?.ToDisplayString() == ExportAttribute);

    /// <summary>The script-side name the attribute gives the type: its Name, or the C# name.</summary>
    public static string NameOf(AttributeData attribute, ITypeSymbol type) => Named(attribute, "Name") as string ?? type.Name;

    public static string Path(string module, string name) => module.Length == 0 ? name : module + "." + name;

    /// <summary>Whether the type has a binding of its own (exported here or carrying the class attribute).</summary>
    public bool IsBound(INamedTypeSymbol type) => _exported.ContainsKey(type) || Attribute(type, ClassAttribute) is not null;

    /// <summary>The module path of a bound class or enum; null for a type scripts only meet as a value.</summary>
    public string? PathOf(INamedTypeSymbol type)
    {
        if (_exported.TryGetValue(type, out var exported))
            return exported;
        var attribute = Attribute(type, type.TypeKind == TypeKind.Enum ? EnumAttribute : ClassAttribute);
        return attribute is not null && Argument(attribute, 0) is string module ? Path(module, NameOf(attribute, type)) : null;
    }

    /// <summary>How a value of the type reads in a script signature: a Lua type, or the path of a bound type.</summary>
    public string Of(ITypeSymbol type)
    {
        if (TypeMapping.IsNumber(type))
            return "number";
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return "boolean";
            case SpecialType.System_String:
                return "string";
            case SpecialType.System_Object:
                return "any";
        }
        if (type is IArrayTypeSymbol array)
            return array.ElementType.SpecialType == SpecialType.System_Byte ? "string" : Of(array.ElementType) + "[]";
        // A bound delegate type takes what scripts made with its New as well as a plain function.
        if (type.TypeKind == TypeKind.Delegate)
            return type is INamedTypeSymbol bound && PathOf(bound) is { } made ? "function or " + made : "function";
        switch (TypeMapping.Name(type))
        {
            case "global::Corvane.Scripting.ScriptFunction":
                return "function";
            case "global::Corvane.Scripting.ScriptTable":
                return "table";
        }
        var path = type is INamedTypeSymbol named ? PathOf(named) : null;
        if (path is not null)
            return path;
        return type.TypeKind == TypeKind.Enum ? "integer" : type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(s_short);
    }

    /// <summary>A constructor argument's value; null when the attribute does not compile.</summary>
    public static object? Argument(AttributeData attribute, int index) =>
        index < attribute.ConstructorArguments.Length ? attribute.ConstructorArguments[index].Value : null;

    public static object? Named(AttributeData attribute, string name)
    {
        foreach (var pair in attribute.NamedArguments)
        {
            if (pair.Key == name)
                return pair.Value.Value;
        }
        return null;
    }

    private static AttributeData? Attribute(ITypeSymbol type, string attribute) =>
        type.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == attribute);
}
