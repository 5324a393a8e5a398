/*
 * Collects reports about members that get no binding or lose their setter. Bindable splits methods
 * into those to write and those to report, ReportUnboundKinds covers events and operators, and the
 * property code calls Skip and SkipSetter directly. The results gather in _reports, which ends up
 * in the BindingTarget, so nothing is sent to the compiler from here.
 */
using System.Collections.Generic;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>The reports of members a binding leaves out.</summary>
internal sealed partial class BindingWriter
{
    private const string CopiedSetterReason = "setting it on a struct from a script would change a copy, so it is bound read-only";

    /// <summary>The methods whose types all cross the stack; the others are reported.</summary>
    private List<IMethodSymbol> Bindable(IEnumerable<IMethodSymbol> methods)
    {
        var bindable = new List<IMethodSymbol>();
        foreach (var method in methods)
        {
            // A non-null reason means the method is reported and dropped; the rest keep their
            // incoming order.
            if (Variant.Unsupported(method) is { } reason)
                Skip(method, reason);
            else
                bindable.Add(method);
        }
        return bindable;
    }

    // Kinds of public member no binding has a place for.
    private void ReportUnboundKinds()
    {
        foreach (var member in _members)
        {
            // The implicit check keeps out compiler-made members, such as the equality operators
            // of a record, which nobody could mark.
            if (member.DeclaredAccessibility != Accessibility.Public || member.IsImplicitlyDeclared || Has(member, Ignore))
                continue;
            if (member is IEventSymbol)
                Skip(member, "events are not bound");
            else if (member is IMethodSymbol { MethodKind: MethodKind.UserDefinedOperator or MethodKind.Conversion })
                Skip(member, "operators are not bound");
        }
    }

    /// <summary>
    /// A source location selects the warning at the declaration. A member known only from metadata
    /// has no place for [ScriptIgnore], so it becomes information at _origin.
    /// </summary>
    private void Skip(ISymbol member, string reason) =>
        _reports.Add(InSource(member) is { } location
            ? new BindingReport(BindingDiagnostics.UnboundMember, location, Display(member), _path, reason)
            : new BindingReport(BindingDiagnostics.UnboundExportedMember, _origin, Display(member), _path, reason));

    private void SkipSetter(ISymbol member) =>
        _reports.Add(InSource(member) is { } location
            ? new BindingReport(BindingDiagnostics.CopiedSetter, location, Display(member), _path)
            : new BindingReport(BindingDiagnostics.UnboundExportedMember, _origin, Display(member), _path, CopiedSetterReason));

    private static Location? InSource(ISymbol member)
    {
        // A member can have several locations, for instance when it is partial; the first one in
        // source wins.
        foreach (var location in member.Locations)
        {
            if (location.IsInSource)
                return location;
        }
        return null;
    }

    private static string Display(ISymbol member) => member.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat);
}
