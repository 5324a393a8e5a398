namespace Corvane.Scripting.Docs;

/// <summary>A module of the script-side tree with what registration put in it, in registration order.</summary>
internal sealed class ModuleDoc(string path)
{
    /// <summary>"" for the global table.</summary>
    public string Path { get; } = path;

    public List<ClassDoc> Classes { get; } = [];

    public List<EnumDoc> Enums { get; } = [];
}

internal sealed class ClassDoc(string path)
{
    public string Path { get; } = path;

    /// <summary>The registered class whose members this one takes; null for none.</summary>
    public string? Base { get; set; }

    /// <summary>What the class is for, as its registration says; null for nothing said.</summary>
    public string? Summary { get; set; }

    public List<FunctionDoc> Functions { get; } = [];

    public List<PropertyDoc> Properties { get; } = [];
}

/// <summary>A function and its overloads as the registration describes them.</summary>
internal sealed class FunctionDoc(string name, IReadOnlyList<OverloadDoc> overloads)
{
    public string Name { get; } = name;

    public IReadOnlyList<OverloadDoc> Overloads { get; } = overloads;
}

/// <param name="OnObject">Called as obj:Name(...) rather than Class.Name(...).</param>
/// <param name="Shape">"(a: number) -> boolean": the parameters and what comes back.</param>
internal sealed record OverloadDoc(bool OnObject, string Shape)
{
    /// <summary>One line of a registration's signature text: ":" or "." then the shape.</summary>
    public static OverloadDoc Parse(string line) => line.Length > 0 && line[0] is ':' or '.'
        ? new OverloadDoc(line[0] == ':', line[1..])
        : throw new FormatException("a signature line starts with ':' or '.': " + line);
}

internal sealed record PropertyDoc(string Name, string Type, bool CanRead, bool CanWrite, bool IsStatic);

internal sealed record EnumDoc(string Path, IReadOnlyList<(string Name, double Value)> Members);
