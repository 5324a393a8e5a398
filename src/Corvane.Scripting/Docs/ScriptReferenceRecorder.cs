namespace Corvane.Scripting.Docs;

/// <summary>
/// Collects what a registration pass registers, as the registrar reports it, into the modules of the
/// scripting reference.
/// </summary>
internal sealed class ScriptReferenceRecorder
{
    private readonly Dictionary<string, ModuleDoc> _modules = [];
    private readonly Dictionary<Type, ClassDoc> _classes = [];
    private ClassDoc? _class;

    /// <summary>In the order the pass first opened them.</summary>
    public List<ModuleDoc> Modules { get; } = [];

    /// <summary>The path of every class and enum, in the order the pass registered them, with the host type of a class.</summary>
    public List<(string Path, Type? Type)> Registered { get; } = [];

    public void Module(string path) => ModuleAt(path);

    public void Class(Type type, string module, string path)
    {
        _class = new ClassDoc(path);
        Registered.Add((path, type));
        _classes[type] = _class;
        ModuleAt(module).Classes.Add(_class);
    }

    public void Describe(string summary) => Current().Summary = summary;

    public void Function(string name, string signatures) =>
        Current().Functions.Add(new FunctionDoc(name, signatures.Split('\n').Select(OverloadDoc.Parse).ToList()));

    public void Property(string name, string type, bool canRead, bool canWrite, bool isStatic) =>
        Current().Properties.Add(new PropertyDoc(name, type, canRead, canWrite, isStatic));

    public void Enum(string module, string path, string[] names, double[] values)
    {
        Registered.Add((path, null));
        ModuleAt(module).Enums.Add(new EnumDoc(path, names.Zip(values).ToList()));
    }

    /// <summary>The registrar's choice of the base class a class's table takes members from.</summary>
    public void Base(Type type, Type? nearest)
    {
        if (_classes.TryGetValue(type, out var doc))
            doc.Base = nearest is not null && _classes.TryGetValue(nearest, out var parent) ? parent.Path : null;
    }

    private ClassDoc Current() => _class ?? throw new InvalidOperationException("a member was registered outside a class");

    private ModuleDoc ModuleAt(string path)
    {
        if (!_modules.TryGetValue(path, out var module))
        {
            module = new ModuleDoc(path);
            _modules.Add(path, module);
            Modules.Add(module);
        }
        return module;
    }
}
