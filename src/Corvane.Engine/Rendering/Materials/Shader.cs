namespace Corvane.Engine.Rendering;

/// <summary>
/// A named set of GLSL passes. Shader files are text: "@shader Name" first, then per pass "@pass Name",
/// optional "@blend alpha|additive|opaque", then "@vertex" and "@fragment" each followed by its source
/// (see <see cref="ShaderParser"/>).
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> s_registered = new(StringComparer.Ordinal);
    private readonly ShaderPass[] _passes;

    public Shader(string name, IReadOnlyList<ShaderPass> passes)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (passes.Count == 0)
            throw new ArgumentException($"shader '{name}' has no pass", nameof(passes));
        Name = name;
        _passes = [.. passes];
    }

    public int PassCount => _passes.Length;

    public ShaderPass GetPass(int index)
    {
        if ((uint)index >= (uint)_passes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"shader '{Name}' has {_passes.Length} pass(es)");
        return _passes[index];
    }

    /// <summary>The index of the named pass, or -1.</summary>
    public int FindPass(string name) => Array.FindIndex(_passes, p => p.Name == name);

    /// <summary>The stable id of a property name; the same name always gives the same id in one process.</summary>
    public static int PropertyToID(string name) => ShaderProperty.ToId(name);

    /// <summary>The name behind an id from <see cref="PropertyToID"/>.</summary>
    public static string PropertyName(int id) => ShaderProperty.NameOf(id);

    public static Shader Parse(string text) => ShaderParser.Parse(text);

    /// <summary>A built-in shader or one registered by name (from a bundle), else null.</summary>
    public static Shader? Find(string name)
    {
        lock (s_registered)
        {
            if (s_registered.TryGetValue(name, out var shader) && shader.IsAlive)
                return shader;
        }
        return BuiltinShaders.Find(name);
    }

    /// <summary>Makes a loaded shader findable by its name.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (s_registered)
            s_registered[shader.Name] = shader;
    }

    internal static void ResetRegistered()
    {
        lock (s_registered)
            s_registered.Clear();
    }

    internal override void AddBackendSlots(List<BackendSlot> slots)
    {
        foreach (var pass in _passes)
            slots.Add(pass.BackendSlot);
    }

    protected override void OnDestroyed()
    {
        foreach (var pass in _passes)
            pass.BackendSlot.Release();
    }
}
