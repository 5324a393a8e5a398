using System.Reflection;

namespace Corvane.Engine;

/// <summary>
/// The one owner of process-wide state: every type holding mutable statics registers how to put them back.
/// The host's restart resets what lives for one run; a fresh start (each test) resets everything. Resets run
/// in a fixed order: run state first, as a restart would; then by layer, the assemblies others build on
/// before the assemblies that reference them; within an assembly, in the order it registered (each assembly
/// registers its whole list when it loads).
/// </summary>
public static class ProcessState
{
    [ProcessWide("the resets themselves")]
    private static readonly List<Entry> s_entries = [];
    [ProcessWide("where each assembly sits among the layers; fixed once found")]
    private static readonly Dictionary<Assembly, int> s_layers = [];
    [ProcessWide("the resets themselves, in the order they run; null until a reset needs them")]
    private static Entry[]? s_ordered;
    // Where the runtime's own assemblies lie; empty when they are bundled into one file.
    private static readonly string s_frameworkDirectory = Path.GetDirectoryName(typeof(object).Assembly.Location) ?? "";

    /// <summary>Joins <paramref name="owners"/>' statics to the reset of <paramref name="lifetime"/>.</summary>
    public static void Register(StateLifetime lifetime, Action reset, params Type[] owners)
    {
        ArgumentNullException.ThrowIfNull(reset);
        if (owners.Length == 0)
            throw new ArgumentException("name the types whose statics the reset puts back", nameof(owners));
        lock (s_entries)
        {
            s_entries.Add(new Entry(lifetime, reset, owners, s_entries.Count));
            s_ordered = null;
        }
    }

    /// <summary>Whether some registration names <paramref name="owner"/>.</summary>
    public static bool IsRegistered(Type owner)
    {
        lock (s_entries)
            return s_entries.Exists(e => Array.IndexOf(e.Owners, owner) >= 0);
    }

    /// <summary>The host's restart: puts back what lives for one run and keeps the rest.</summary>
    public static void ResetRun() => Run(StateLifetime.Run);

    /// <summary>Everything back as a fresh process has it; tests call this between cases.</summary>
    public static void ResetAll() => Run(null);

    private static void Run(StateLifetime? only)
    {
        Entry[] entries;
        lock (s_entries)
            entries = s_ordered ??= Ordered();
        foreach (var entry in entries)
        {
            if (only is null || entry.Lifetime == only)
                entry.Reset();
        }
    }

    // Ordered when a reset first needs it, not as each assembly registers: finding the layers reads the
    // assemblies each one builds on, which a start would otherwise load before its first frame.
    private static Entry[] Ordered()
        => [.. s_entries.OrderBy(e => e.Lifetime == StateLifetime.Run ? 0 : 1).ThenBy(e => Layer(e.Owners[0].Assembly)).ThenBy(e => e.Index)];

    // How many product assemblies (the engine and what builds on it) this one builds on, directly or not:
    // a layer always counts more than every layer beneath it.
    private static int Layer(Assembly assembly)
    {
        if (s_layers.TryGetValue(assembly, out var layer))
            return layer;
        var engine = typeof(ProcessState).Assembly;
        var beneath = new HashSet<Assembly>();
        var pending = new Stack<Assembly>([assembly]);
        while (pending.TryPop(out var next))
        {
            // The engine is the lowest layer: what it refers to (image, font and sound decoders) builds on
            // nothing here, and loading each to ask would map a library the game may never use at a restart.
            if (next == engine)
                continue;
            foreach (var name in next.GetReferencedAssemblies())
            {
                if (BuildsOnEngine(name) is { } referenced && beneath.Add(referenced))
                    pending.Push(referenced);
            }
        }
        return s_layers[assembly] = beneath.Count;
    }

    private static Assembly? BuildsOnEngine(AssemblyName name)
    {
        var engine = typeof(ProcessState).Assembly;
        if (AssemblyName.ReferenceMatchesDefinition(name, engine.GetName()))
            return engine;
        // The runtime's own assemblies never build on the engine: loading each to ask would load the whole
        // framework the engine refers to (its HTTP stack, JSON, regular expressions) before the first frame.
        if (IsFramework(name))
            return null;
        Assembly referenced;
        try
        {
            referenced = Assembly.Load(name);
        }
        catch (IOException)
        {
            // Not shipped beside the registering assembly: it cannot hold state registered here either.
            return null;
        }
        var engineName = engine.GetName();
        return referenced.GetReferencedAssemblies().Any(r => AssemblyName.ReferenceMatchesDefinition(r, engineName)) ? referenced : null;
    }

    private static bool IsFramework(AssemblyName name)
        => s_frameworkDirectory.Length > 0 && name.Name is { Length: > 0 } simple && File.Exists(Path.Combine(s_frameworkDirectory, simple + ".dll"));

    private sealed record Entry(StateLifetime Lifetime, Action Reset, Type[] Owners, int Index);
}
