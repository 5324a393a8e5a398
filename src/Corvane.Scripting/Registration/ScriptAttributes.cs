namespace Corvane.Scripting;

/// <summary>
/// Exposes a host class to scripts under a module path ("" is the global table). The registration
/// generator emits its binding; classes register in <see cref="Order"/>, then by full name.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class ScriptClassAttribute(string module) : Attribute
{
    public string Module { get; } = module;

    /// <summary>The script-side class name; the C# name when null.</summary>
    public string? Name { get; set; }

    public int Order { get; set; }

    /// <summary>
    /// Registered on the first index of its name (or of another lazy class of the same order and module) in its
    /// module, rather than with the rest.
    /// </summary>
    public bool Lazy { get; set; }

    /// <summary>What the class is for, one or two sentences the scripting reference shows under its name.</summary>
    public string? Summary { get; set; }
}

/// <summary>Exposes an enum to scripts: a table of its members plus Push, CheckType and IntToEnum.</summary>
[AttributeUsage(AttributeTargets.Enum, Inherited = false)]
public sealed class ScriptEnumAttribute(string module) : Attribute
{
    public string Module { get; } = module;

    public string? Name { get; set; }

    public int Order { get; set; }
}

/// <summary>Exposes a type this assembly does not own (an engine class) as if it carried <see cref="ScriptClassAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptExportAttribute(Type type, string module) : Attribute
{
    public Type Type { get; } = type;

    public string Module { get; } = module;

    public string? Name { get; set; }

    public int Order { get; set; }

    /// <summary>
    /// Registered on the first index of its name (or of another lazy class of the same order and module) in its
    /// module, rather than with the rest.
    /// </summary>
    public bool Lazy { get; set; }

    /// <summary>What the class is for, one or two sentences the scripting reference shows under its name.</summary>
    public string? Summary { get; set; }
}

/// <summary>A property or field scripts may read but not write.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ScriptReadOnlyAttribute : Attribute;

/// <summary>A member (or enum member) scripts do not see.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor | AttributeTargets.Event)]
public sealed class ScriptIgnoreAttribute : Attribute;
