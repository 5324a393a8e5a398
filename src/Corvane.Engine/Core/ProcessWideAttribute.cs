namespace Corvane.Engine;

/// <summary>
/// Marks a static that no reset puts back, on purpose: a table of fixed data, a scratch buffer filled before
/// each use, a native library handle, a counter only ever compared with an earlier reading. The reason says which.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = false)]
public sealed class ProcessWideAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
