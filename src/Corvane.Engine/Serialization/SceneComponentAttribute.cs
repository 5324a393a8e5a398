namespace Corvane.Engine;

/// <summary>
/// Lets scene and template files name the component class under <see cref="TypeName"/>. The settings are read
/// by the static method <see cref="ReaderName"/> of <see cref="ReaderType"/>, taking the component (or a base
/// of it) and its JSON object, "type" included; without a reader the settings are ignored. Not inherited: a
/// subclass is a type of its own and says so itself.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneComponentAttribute : Attribute
{
    public SceneComponentAttribute(string typeName) => TypeName = typeName;

    public SceneComponentAttribute(string typeName, Type readerType, string readerName)
    {
        TypeName = typeName;
        ReaderType = readerType;
        ReaderName = readerName;
    }

    /// <summary>The name in the files; stays as written when the class is renamed, since files hold it.</summary>
    public string TypeName { get; }

    public Type? ReaderType { get; }

    public string? ReaderName { get; }
}
