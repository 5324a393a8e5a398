using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// Small typed key-value files under the data folder: loaded into memory on first use, changed there, and
/// written back only by <see cref="SaveData(string?)"/>. Main thread only.
/// </summary>
[ScriptClass("", Order = ScriptOrder.AppDataUtil)]
public static partial class AppDataUtil
{
    [ScriptIgnore]
    public const string DefaultFile = "appDefault";

    /// <summary>The loaded files by name; lives for the whole process, across host restarts.</summary>
    [ScriptIgnore]
    public static readonly Dictionary<string, object> Handles = new();

    /// <summary>The folder of the data files; null on desktop, where names are relative to the working directory.</summary>
    [ScriptIgnore]
    public static string? RootDir { get; set; } = DefaultRootDir();

    /// <summary>Back to a fresh process: nothing loaded, the folder of the current device.</summary>
    internal static void Reset()
    {
        Handles.Clear();
        RootDir = DefaultRootDir();
    }

    [ScriptIgnore]
    public static string? DefaultRootDir() =>
        Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer
            ? Application.PersistentDataPath + "/AppData/"
            : null;

    [ScriptIgnore]
    public static object? LoadData(string? path)
    {
        var name = FileName(path);
        if (Handles.TryGetValue(name, out var loaded))
            return loaded;
        try
        {
            var file = FilePath(name);
            CreateDirectoryOf(file);
            if (!File.Exists(file))
                File.Create(file).Dispose();
            var data = Read(file);
            Handles[name] = data;
            return data;
        }
        catch (Exception e)
        {
            Log.Error("LoadData failed\n" + e.Message);
            return null;
        }
    }

    public static bool SaveData(string? path)
    {
        var name = FileName(path);
        if (!Handles.TryGetValue(name, out var data))
            return false;
        var file = RootDir + name;
        try
        {
            CreateDirectoryOf(file);
            WriteReplacing(file, DataFileFormat.Serialize(data));
            return true;
        }
        catch (Exception e)
        {
            Log.Error(file + " SaveData failed\n" + e.Message);
            return false;
        }
    }

    public static void SaveData(string? path, bool release)
    {
        if (SaveData(path) && release)
            Handles.Remove(FileName(path));
    }

    public static void InitFile(string? path) => LoadData(path);

    public static void DeleteFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || EscapesRoot(path))
        {
            Log.Error("DeleteFile failed, path:" + path);
            return;
        }
        Handles.Remove(path);
        var file = RootDir + path;
        if (File.Exists(file))
            File.Delete(file);
    }

    /// <summary>Drops and deletes every file; unless forced, names starting with "_" are spared.</summary>
    public static void ClearFiles(bool force = false)
    {
        if (!Directory.Exists(RootDir))
        {
            Log.Info("ClearFiles Exception, root path is not exist");
            return;
        }
        foreach (var name in Handles.Keys.ToArray())
        {
            if (force || !name.StartsWith('_'))
                Handles.Remove(name);
        }
        foreach (var file in Directory.GetFiles(RootDir, "*.*", SearchOption.AllDirectories))
        {
            if (force || !Path.GetFileName(file).StartsWith('_'))
                File.Delete(file);
        }
    }

    private static string FileName(string? path) => string.IsNullOrEmpty(path) ? DefaultFile : path;

    private static string FilePath(string name) =>
        EscapesRoot(name)
            ? throw new ArgumentException("a data file name must stay inside the data folder: " + name)
            : RootDir + name;

    // Names come from scripts too; none may reach outside the data folder.
    private static bool EscapesRoot(string name) =>
        Path.IsPathRooted(name) || name[0] is '/' or '\\' || name.Split('/', '\\').Contains("..");

    private static object Read(string file)
    {
        var bytes = File.ReadAllBytes(file);
        if (bytes.Length == 0)
            return new Dictionary<string, object?>();
        try
        {
            return DataFileFormat.Deserialize(bytes) ?? new Dictionary<string, object?>();
        }
        catch (InvalidDataException e)
        {
            // An unreadable file would otherwise stay unloadable and unsavable for good; start it over instead.
            Log.Error("LoadData failed\n" + file + ": " + e.Message + "; it is read as empty");
            return new Dictionary<string, object?>();
        }
    }

    // Written beside the target and renamed over it, so a crash leaves the old file or the new one, never half of one.
    internal static void WriteReplacing(string file, byte[] bytes)
    {
        var temporary = file + ".tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, file, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }

    private static void CreateDirectoryOf(string file)
    {
        var directory = Path.GetDirectoryName(file);
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
    }
}
