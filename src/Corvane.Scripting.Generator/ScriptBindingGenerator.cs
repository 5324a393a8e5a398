using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Corvane.Scripting.Generator;

/// <summary>
/// Emits a registration class per [ScriptClass], [ScriptEnum] and [assembly: ScriptExport] type, and
/// ScriptBindings.RegisterAll, which opens the modules and registers every class in a stable order.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class ScriptBindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var classes = context.SyntaxProvider.ForAttributeWithMetadataName(ScriptNames.ClassAttribute, static (_, _) => true,
            static (ctx, _) => ForClass(ctx.TargetSymbol as ITypeSymbol, ScriptNames.Argument(ctx.Attributes[0], 0) as string, ctx.Attributes[0],
                ctx.SemanticModel.Compilation, ctx.TargetSymbol.Locations.FirstOrDefault()));
        var enums = context.SyntaxProvider.ForAttributeWithMetadataName(ScriptNames.EnumAttribute, static (_, _) => true,
            static (ctx, _) => ForEnum((INamedTypeSymbol)ctx.TargetSymbol, ScriptNames.Argument(ctx.Attributes[0], 0) as string ?? "", ctx.Attributes[0]));
        var exports = context.CompilationProvider.Select(static (compilation, _) => Exports(compilation));
        var assemblyName = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Bindings");

        context.RegisterSourceOutput(classes, static (spc, target) => Emit(spc, target));
        context.RegisterSourceOutput(enums, static (spc, target) => Emit(spc, target));
        context.RegisterSourceOutput(exports, static (spc, targets) =>
        {
            foreach (var target in targets)
                Emit(spc, target);
        });

        var all = classes.Collect().Combine(enums.Collect()).Combine(exports).Combine(assemblyName);
        context.RegisterSourceOutput(all, static (spc, input) =>
        {
            var targets = input.Left.Left.Left.Concat(input.Left.Left.Right).Concat(input.Left.Right).ToList();
            spc.AddSource("ScriptBindings.g.cs", SourceText.From(RegisterAll(input.Right, targets), Encoding.UTF8));
        });
    }

    private static void Emit(SourceProductionContext context, BindingTarget target)
    {
        foreach (var report in target.Reports)
            context.ReportDiagnostic(report.ToDiagnostic());
        if (target.Source.Length > 0)
            context.AddSource(target.HintName, SourceText.From(target.Source, Encoding.UTF8));
    }

    /// <param name="origin">Where reports about the type itself, and members declared elsewhere, point.</param>
    private static BindingTarget ForClass(ITypeSymbol? symbol, string? module, AttributeData attribute, Compilation compilation, Location? origin)
    {
        var fullName = symbol?.ToDisplayString() ?? "";
        if (ScriptTargets.Unusable(symbol, module, compilation) is { } reason)
            return BindingTarget.Rejected(fullName, new BindingReport(BindingDiagnostics.UnusableClass, origin, fullName, reason));
        var type = (INamedTypeSymbol)symbol!;
        var name = ScriptNames.NameOf(attribute, type);
        var writer = new BindingWriter(type, module!, name, new ScriptNames(compilation), origin, ScriptNames.Named(attribute, "Summary") as string);
        var source = writer.Write();
        var qualified = "global::" + writer.Namespace + "." + writer.BindingClass;
        return new BindingTarget(module!, ScriptNames.Named(attribute, "Order") as int? ?? 0, fullName,
            qualified + ".Register(registrar);", writer.Namespace + "." + writer.BindingClass + ".g.cs", source, writer.Reports,
            ScriptNames.Named(attribute, "Lazy") as bool? == true ? name : null);
    }

    private static BindingTarget ForEnum(INamedTypeSymbol type, string module, AttributeData attribute)
    {
        var name = ScriptNames.NameOf(attribute, type);
        var members = type.GetMembers().OfType<IFieldSymbol>()
            .Where(f => f.IsConst && !f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Corvane.Scripting.ScriptIgnoreAttribute"))
            .ToList();
        var names = string.Join(", ", members.Select(f => "\"" + f.Name + "\""));
        var values = string.Join(", ", members.Select(f => System.Convert.ToDouble(f.ConstantValue).ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        var call = "registrar.Enum(\"" + name + "\", new string[] { " + names + " }, new double[] { " + values + " });";
        return new BindingTarget(module, ScriptNames.Named(attribute, "Order") as int? ?? 0, type.ToDisplayString(), call, "", "");
    }

    private static ImmutableArray<BindingTarget> Exports(Compilation compilation)
    {
        var targets = ImmutableArray.CreateBuilder<BindingTarget>();
        foreach (var attribute in ScriptNames.ExportAttributes(compilation))
        {
            var type = ScriptNames.Argument(attribute, 0) as ITypeSymbol;
            var module = ScriptNames.Argument(attribute, 1) as string;
            // An exported enum is a table of its members, as if it carried the enum attribute.
            targets.Add(type is INamedTypeSymbol { TypeKind: TypeKind.Enum } named && module is not null
                ? ForEnum(named, module, attribute)
                : ForClass(type, module, attribute, compilation, attribute.ApplicationSyntaxReference?.GetSyntax().GetLocation()));
        }
        return targets.ToImmutable();
    }

    private static string RegisterAll(string assemblyName, List<BindingTarget> targets)
    {
        var ordered = targets.OrderBy(t => t.Order).ThenBy(t => t.Module, System.StringComparer.Ordinal)
            .ThenBy(t => t.FullName, System.StringComparer.Ordinal).ToList();
        var code = new StringBuilder();
        code.AppendLine("// <auto-generated/>");
        code.AppendLine("#nullable enable");
        code.AppendLine("#pragma warning disable");
        code.AppendLine("namespace " + Sanitize(assemblyName) + ";");
        code.AppendLine();
        code.AppendLine("/// <summary>Every script binding of this assembly, in registration order.</summary>");
        code.AppendLine("public static class ScriptBindings");
        code.AppendLine("{");
        code.AppendLine("    public static void RegisterAll(global::Corvane.Scripting.ScriptRegistrar registrar)");
        code.AppendLine("    {");
        var groups = new List<List<BindingTarget>>();
        List<BindingTarget>? group = null;
        string? open = null;
        foreach (var target in ordered.Where(t => t.RegisterCall.Length > 0))
        {
            if (target.Module != open)
            {
                if (open is not null)
                    code.AppendLine("        registrar.EndModule();");
                code.AppendLine("        registrar.BeginModule(\"" + target.Module + "\");");
                open = target.Module;
                group = null;
            }
            if (target.LazyName is null)
            {
                code.AppendLine("        " + target.RegisterCall);
                group = null;
            }
            else if (group is not null && group[0].Order == target.Order)
            {
                // Lazy classes of one order and module register together, on the first use of any of them.
                group.Add(target);
            }
            else
            {
                group = new List<BindingTarget> { target };
                groups.Add(group);
                var n = groups.Count - 1;
                code.AppendLine("        registrar.Lazy(Lazy" + n + "Names(), Lazy" + n + "Types(), Lazy" + n + ");");
            }
        }
        if (open is not null)
            code.AppendLine("        registrar.EndModule();");
        code.AppendLine("    }");
        for (var i = 0; i < groups.Count; i++)
        {
            code.AppendLine();
            code.AppendLine("    private static string[] Lazy" + i + "Names() => new string[] { " + string.Join(", ", groups[i].Select(t => "\"" + t.LazyName + "\"")) + " };");
            code.AppendLine();
            code.AppendLine("    private static global::System.Type[] Lazy" + i + "Types() => new global::System.Type[] { "
                + string.Join(", ", groups[i].Select(t => "typeof(global::" + t.FullName + ")")) + " };");
            code.AppendLine();
            code.AppendLine("    private static void Lazy" + i + "(global::Corvane.Scripting.ScriptRegistrar registrar)");
            code.AppendLine("    {");
            foreach (var target in groups[i])
                code.AppendLine("        " + target.RegisterCall);
            code.AppendLine("    }");
        }
        code.AppendLine("}");
        return code.ToString();
    }

    private static string Sanitize(string name)
    {
        var parts = name.Split('.').Select(p =>
        {
            var chars = p.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray();
            var text = new string(chars);
            return text.Length == 0 || char.IsDigit(text[0]) ? "_" + text : text;
        });
        return string.Join(".", parts);
    }
}
