namespace Corvane.Engine;

/// <summary>Marks a concrete component class that scene and template files deliberately cannot name, and why.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class NotSceneComponentAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
