/*
 * Holds the diagnostic descriptors that the binding code wraps in BindingReport objects and turns
 * into compiler diagnostics when a target is emitted. BindingReport compares descriptors by Id
 * alone, so the ids must stay distinct. The numbered placeholders are filled in order from the
 * report's arguments, so a message and the code that builds its report must change together.
 */
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>What the generator reports about the types and members it leaves out of a binding.</summary>
internal static class BindingDiagnostics
{
    private const string Category = "Corvane.Scripting";

    public static readonly DiagnosticDescriptor UnusableClass = new(
        "CVS001", "Type cannot be bound to scripts",
        "{0} cannot be bound to scripts: {1}",
        Category, DiagnosticSeverity.Error, isEnabledByDefault: true,
        description: "The generator writes no binding for this type, so scripts cannot reach it.");

    /// <summary>
    /// Filled by Skip with the member, the script path and the reason, for members that have a
    /// source location.
    /// </summary>
    public static readonly DiagnosticDescriptor UnboundMember = new(
        "CVS002", "Member is not bound to scripts",
        "{0} is not bound in script class {1}: {2}; mark it [ScriptIgnore] if scripts need not see it",
        Category, DiagnosticSeverity.Warning, isEnabledByDefault: true,
        description: "A public member the generator cannot bind. [ScriptIgnore] states that leaving it out is intended.");

    public static readonly DiagnosticDescriptor CopiedSetter = new(
        "CVS003", "Struct member is bound read-only",
        "{0} is bound read-only in script class {1}: setting it on a struct from a script would change a copy; mark it [ScriptReadOnly]",
        Category, DiagnosticSeverity.Warning, isEnabledByDefault: true,
        description: "Scripts hold structs by value, so an instance setter of a struct has nothing to write to.");

    /// <summary>
    /// Placed at the binding's origin instead of the member. SkipSetter uses it too, passing
    /// CopiedSetterReason as {2}.
    /// </summary>
    public static readonly DiagnosticDescriptor UnboundExportedMember = new(
        "CVS004", "Exported member is not bound to scripts",
        "{0} is not bound in script class {1}: {2}",
        Category, DiagnosticSeverity.Info, isEnabledByDefault: true,
        description: "A public member of a type from another assembly that the generator cannot bind. "
            + "Its declaration cannot carry [ScriptIgnore], so this is reported as information.");
}
