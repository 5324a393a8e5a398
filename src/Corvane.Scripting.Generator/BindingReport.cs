using System;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Corvane.Scripting.Generator;

/// <summary>
/// A diagnostic waiting in the pipeline; compares by value so unchanged classes stay cached. The location
/// stays a real source location so the report can be suppressed and shown where the member is declared.
/// </summary>
internal sealed class BindingReport : IEquatable<BindingReport>
{
    private readonly DiagnosticDescriptor _descriptor;
    private readonly Location? _location;
    private readonly string[] _arguments;

    public BindingReport(DiagnosticDescriptor descriptor, Location? location, params string[] arguments)
    {
        _descriptor = descriptor;
        _location = location;
        _arguments = arguments;
    }

    public Diagnostic ToDiagnostic() => Diagnostic.Create(_descriptor, _location, _arguments.Cast<object>().ToArray());

    public bool Equals(BindingReport? other) =>
        other is not null && _descriptor.Id == other._descriptor.Id && Equals(_location, other._location)
        && _arguments.SequenceEqual(other._arguments);

    public override bool Equals(object? obj) => Equals(obj as BindingReport);

    public override int GetHashCode() => (_descriptor.Id.GetHashCode() * 31) ^ (_location?.GetHashCode() ?? 0);
}
