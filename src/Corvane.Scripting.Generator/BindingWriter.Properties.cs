/*
 * Writes the script entries for a type's public properties and fields. WriteProperties filters the
 * members, reports those that cannot cross the stack and works out which accessors scripts may
 * use. WriteProperty then builds the body text of a G_ getter and an S_ setter from the type's
 * TypeMapping, hands each to WriteEntry, and appends one registrar.Property line to _register. In
 * the written code an instance sits at stack index 1, ahead of a value being set.
 */
using System.Text;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>Getter and setter entries of properties and fields.</summary>
internal sealed partial class BindingWriter
{
    private void WriteProperties()
    {
        foreach (var member in _members)
        {
            if (member.DeclaredAccessibility != Accessibility.Public || Has(member, Ignore) || member.IsImplicitlyDeclared)
                continue;
            // Order matters: indexers and by-reference properties are turned away before their
            // type is looked at, and each guarded case must precede the general one for its symbol
            // kind.
            switch (member)
            {
                case IPropertySymbol { IsIndexer: true } indexer:
                    Skip(indexer, "indexers are not bound");
                    break;
                case IPropertySymbol { ReturnsByRef: true } byRef:
                    Skip(byRef, "it returns by reference");
                    break;
                case IPropertySymbol property when Variant.Unusable(property.Type) is { } reason:
                    Skip(property, "its type " + reason);
                    break;
                case IPropertySymbol property:
                    var canRead = property.GetMethod?.DeclaredAccessibility == Accessibility.Public;
                    // Init-only setters are excluded because C# rejects such an assignment outside
                    // initialization.
                    var canWrite = property.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false } && !Has(property, ReadOnly);
                    WriteProperty(property, property.Type, property.IsStatic, canRead, canWrite);
                    break;
                case IFieldSymbol field when Variant.Unusable(field.Type) is { } reason:
                    Skip(field, "its type " + reason);
                    break;
                case IFieldSymbol field:
                    WriteProperty(field, field.Type, field.IsStatic || field.IsConst, true, !field.IsReadOnly && !field.IsConst && !Has(field, ReadOnly));
                    break;
            }
        }
    }

    private void WriteProperty(ISymbol member, ITypeSymbol type, bool isStatic, bool canRead, bool canWrite)
    {
        // With neither accessor usable, the member gets no entry, no registration and no report.
        if (!canRead && !canWrite)
            return;
        var name = member.Name;
        var mapping = TypeMapping.For(type);
        var owner = isStatic ? _typeName : "self";
        // Instance setters are left out for value types (they would set a copy), so self is a class here
        // except in getters.
        var selfCheck = isStatic ? null : _type.IsValueType
            ? "global::Corvane.Scripting.ScriptArgs.IsValue<" + _typeName + ">(L, 1)"
            : "global::Corvane.Scripting.ScriptArgs.TryInstance<" + _typeName + ">(L, 1, out var self)";
        // TryInstance already declares self for a class, while IsValue only tests, so a struct
        // needs this separate read after the check.
        var selfRead = isStatic || !_type.IsValueType ? null : "var self = global::Corvane.Scripting.ScriptArgs.ToValue<" + _typeName + ">(L, 1);";
        var noMatch = "        return global::Corvane.Scripting.ScriptEntry.NoMatch(L, \"" + _path + "." + name + "\");\n";
        var getter = "null";
        var setter = "null";
        if (canRead)
        {
            getter = "&G_" + name;
            var body = new StringBuilder();
            if (selfCheck is not null)
                body.AppendLine("        if (!" + selfCheck + ")\n" + noMatch.Replace("        return", "            return"));
            if (selfRead is not null)
                body.AppendLine("        " + selfRead);
            // For an int field Health on a class, the pushed expression becomes
            // ScriptResults.Number(L, (double)(self.Health)), with the global:: prefix.
            body.AppendLine("        " + mapping.Push.Replace("$v", owner + "." + name) + ";");
            body.AppendLine("        return 1;");
            WriteEntry("G_" + name, body.ToString());
        }
        // The setter text stays "null" here, so registration still happens and scripts keep the
        // getter.
        if (canWrite && !isStatic && _type.IsValueType)
            SkipSetter(member);
        else if (canWrite)
        {
            setter = "&S_" + name;
            var valueIndex = isStatic ? "1" : "2";
            // A check that reads as it goes is used as the read too, so an array is converted once.
            var readsInCheck = mapping.Fused is not null && mapping.FusedRead is null;
            // The parts are joined with && and negated as a whole, so value and self are both
            // definitely assigned once the early return is passed. An array gives TryArray<...>(L,
            // 2, out var value). An int has a FusedRead, so it uses IsNumber(L, 2) here and a cast
            // ToNumber below. Check is non-null whenever readsInCheck is false.
            var check = (readsInCheck ? mapping.Fused!.Replace("$o", "value") : mapping.Check!).Replace("$i", valueIndex)
                + (selfCheck is null ? "" : " && " + selfCheck);
            var read = readsInCheck ? "value" : mapping.Read!.Replace("$i", valueIndex);
            var body = new StringBuilder();
            body.AppendLine("        if (!(" + check + "))\n" + noMatch.Replace("        return", "            return"));
            if (selfRead is not null)
                body.AppendLine("        " + selfRead);
            body.AppendLine("        " + owner + "." + name + " = " + read + ";");
            body.AppendLine("        return 0;");
            WriteEntry("S_" + name, body.ToString());
        }
        // A read-only instance int named Health registers as registrar.Property("Health",
        // &G_Health, null, false, "number").
        _register.AppendLine("        registrar.Property(\"" + name + "\", " + getter + ", " + setter + ", " + (isStatic ? "true" : "false")
            + ", \"" + _names.Of(type) + "\");");
    }
}
