using System;

namespace Corvane.Scripting.Generator;

/// <summary>One generated binding: its source and where RegisterAll puts it. Equatable so unchanged classes are not re-emitted.</summary>
internal sealed class BindingTarget : IEquatable<BindingTarget>
{
    public BindingTarget(string module, int order, string fullName, string registerCall, string hintName, string source)
    {
        Module = module;
        Order = order;
        FullName = fullName;
        RegisterCall = registerCall;
        HintName = hintName;
        Source = source;
    }

    public string Module { get; }

    public int Order { get; }

    public string FullName { get; }

    /// <summary>The statement RegisterAll emits for this target.</summary>
    public string RegisterCall { get; }

    public string HintName { get; }

    public string Source { get; }

    public bool Equals(BindingTarget? other) =>
        other is not null && Module == other.Module && Order == other.Order && FullName == other.FullName
        && RegisterCall == other.RegisterCall && HintName == other.HintName && Source == other.Source;

    public override bool Equals(object? obj) => Equals(obj as BindingTarget);

    public override int GetHashCode() => (FullName.GetHashCode() * 31) ^ Source.GetHashCode();
}
