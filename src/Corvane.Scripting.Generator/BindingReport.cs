using System;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Corvane.Scripting.Generator;

/// <summary>
/// A diagnostic waiting in the pipeline. It keeps the location as path and span only, so a cached target
/// holds no syntax tree, and compares by value so unchanged classes stay cached.
/// </summary>
internal sealed class BindingReport : IEquatable<BindingReport>
{
    private readonly DiagnosticDescriptor _descriptor;
    private readonly string _path;
    private readonly TextSpan _span;
    private readonly LinePositionSpan _lines;
    private readonly string[] _arguments;

    public BindingReport(DiagnosticDescriptor descriptor, Location? location, params string[] arguments)
    {
        _descriptor = descriptor;
        var lines = location?.GetLineSpan() ?? default;
        _path = lines.Path ?? "";
        _span = location?.SourceSpan ?? default;
        _lines = lines.Span;
        _arguments = arguments;
    }

    public string Id => _descriptor.Id;

    public Diagnostic ToDiagnostic()
    {
        var location = _path.Length == 0 ? Location.None : Location.Create(_path, _span, _lines);
        return Diagnostic.Create(_descriptor, location, _arguments.Cast<object>().ToArray());
    }

    public bool Equals(BindingReport? other) =>
        other is not null && _descriptor.Id == other._descriptor.Id && _path == other._path && _span == other._span
        && _arguments.SequenceEqual(other._arguments);

    public override bool Equals(object? obj) => Equals(obj as BindingReport);

    public override int GetHashCode() => (_descriptor.Id.GetHashCode() * 31) ^ _span.GetHashCode();
}
