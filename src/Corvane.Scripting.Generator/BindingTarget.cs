using System;
using System.Collections.Generic;
using System.Linq;

namespace Corvane.Scripting.Generator;

/// <summary>One generated binding: its source and where RegisterAll puts it. Equatable so unchanged classes are not re-emitted.</summary>
internal sealed class BindingTarget : IEquatable<BindingTarget>
{
    public BindingTarget(string module, int order, string fullName, string registerCall, string hintName, string source,
        IReadOnlyList<BindingReport>? reports = null, string? lazyName = null)
    {
        LazyName = lazyName;
        Module = module;
        Order = order;
        FullName = fullName;
        RegisterCall = registerCall;
        HintName = hintName;
        Source = source;
        Reports = reports ?? Array.Empty<BindingReport>();
    }

    public string Module { get; }

    public int Order { get; }

    public string FullName { get; }

    /// <summary>The statement RegisterAll emits for this target; empty for none.</summary>
    public string RegisterCall { get; }

    public string HintName { get; }

    /// <summary>The script-side name of a class registered on first use; null for one registered with the rest.</summary>
    public string? LazyName { get; }

    /// <summary>Empty when nothing is written for the type.</summary>
    public string Source { get; }

    public IReadOnlyList<BindingReport> Reports { get; }

    /// <summary>A type no binding can be written for: nothing is emitted or registered, only the report.</summary>
    public static BindingTarget Rejected(string fullName, BindingReport report) =>
        new("", 0, fullName, "", "", "", new[] { report });

    public bool Equals(BindingTarget? other) =>
        other is not null && Module == other.Module && Order == other.Order && FullName == other.FullName
        && RegisterCall == other.RegisterCall && LazyName == other.LazyName && HintName == other.HintName && Source == other.Source
        && Reports.SequenceEqual(other.Reports);

    public override bool Equals(object? obj) => Equals(obj as BindingTarget);

    public override int GetHashCode() => (FullName.GetHashCode() * 31) ^ Source.GetHashCode();
}
