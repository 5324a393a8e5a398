using Corvane.Scripting.Native;

namespace Corvane.Scripting.Docs;

/// <summary>The scripting reference: what a registration pass gives scripts, plus the binding layer's script libraries.</summary>
public static class ScriptingReference
{
    private const string LibraryPrefix = "Corvane.Scripting.Lua.";

    /// <summary>
    /// Runs <paramref name="register"/> (a generated RegisterAll) into a fresh script state, exactly as the host
    /// does, and returns the Markdown reference of what it registered and of the functions the host calls.
    /// </summary>
    public static string Write(Action<ScriptRegistrar> register, IReadOnlyList<ScriptEntryPoint> entryPoints)
    {
        using var state = new ScriptState();
        return ScriptReferenceWriter.Write(Libraries(), entryPoints, Record(state, register));
    }

    /// <summary>Runs the registration pass into <paramref name="state"/> and returns what it registered, module by module.</summary>
    internal static List<ModuleDoc> Record(ScriptState state, Action<ScriptRegistrar> register) => Recording(state, register).Modules;

    /// <summary>
    /// Runs the registration pass into <paramref name="state"/>, then every lazy group, and returns the path of every
    /// class and enum in registration order, with the host type of each class.
    /// </summary>
    internal static List<(string Path, Type? Type)> RegistrationOrder(ScriptState state, Action<ScriptRegistrar> register) => Recording(state, register).Registered;

    private static ScriptReferenceRecorder Recording(ScriptState state, Action<ScriptRegistrar> register)
    {
        var recorder = new ScriptReferenceRecorder();
        state.Registrar.Recorder = recorder;
        try
        {
            state.Register(register);
            // The reference shows the classes scripts register by first use too.
            state.Registrar.RegisterAllLazy();
        }
        finally
        {
            state.Registrar.Recorder = null;
        }
        return recorder;
    }

    // The embedded Lua files that document themselves, by file name.
    private static List<LuaLibraryDoc> Libraries()
    {
        var libraries = new List<LuaLibraryDoc>();
        var names = typeof(ScriptingReference).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(LibraryPrefix, StringComparison.Ordinal) && n.EndsWith(".lua", StringComparison.Ordinal))
            .Select(n => n[LibraryPrefix.Length..])
            .Order(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (LuaLibraryDoc.Read(name, System.Text.Encoding.UTF8.GetString(EmbeddedScripts.Read(name))) is { } library)
                libraries.Add(library);
        }
        return libraries;
    }
}
