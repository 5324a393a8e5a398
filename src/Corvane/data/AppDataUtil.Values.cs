/*
 * Reads and changes single entries of the data files that LoadData keeps in memory. The typed
 * getters and setters go through GetData and SetData, which fetch the cached root object and
 * require it to be a string-keyed map. A first access loads the file and creates it when missing,
 * so even a read can touch the disk. Changes stay in the cached map until SaveData writes them.
 */
using System.Diagnostics.CodeAnalysis;
using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

// Typed access to the keys of a loaded file. A value keeps its type: a getter of another type never converts it.
public static partial class AppDataUtil
{
    [ScriptIgnore]
    public static bool GetData<T>(string? path, string? key, [MaybeNullWhen(false)] out T value)
    {
        value = default;
        var data = LoadData(path);
        if (data is null)
            return false;
        if (data is not Dictionary<string, object?> map)
        {
            Log.Error("GetData Exception, invalid data format, path:" + path);
            return false;
        }
        // A script may hand over nil for the key: no map holds that key.
        if (key is null || !map.TryGetValue(key, out var stored))
        {
            Log.Info("GetData failed, invalid key:" + key);
            return false;
        }
        // A stored int 5 read as float fails here, so GetFloat gives its default. A stored null
        // matches no type and reads like a missing key.
        if (stored is not T typed)
            return false;
        value = typed;
        return true;
    }

    [ScriptIgnore]
    public static void SetData<T>(string? path, string? key, T value)
    {
        var data = LoadData(path);
        if (data is null)
            return;
        if (data is not Dictionary<string, object?> map)
        {
            Log.Error("SetData Exception, invalid data format, path:" + path);
            return;
        }
        if (key is null)
        {
            Log.Error("SetData failed, key is null, path:" + path);
            return;
        }
        // Adds or replaces whatever the key held: SetInt over a stored string makes GetString fall
        // back to its default.
        map[key] = value;
    }

    public static void DeleteData(string? path, string? key)
    {
        var data = LoadData(path);
        if (data is null)
            return;
        if (data is not Dictionary<string, object?> map)
        {
            Log.Error("DeleteData Exception, invalid data format, path:" + path);
            return;
        }
        // Dictionary.Remove throws on a null key, so null is passed over; an absent key is no
        // error.
        if (key is not null)
            map.Remove(key);
    }

    public static int GetInt(string? path, string? key) => GetInt(path, key, 0);

    public static int GetInt(string? path, string? key, int defaultValue) =>
        GetData<int>(path, key, out var value) ? value : defaultValue;

    public static float GetFloat(string? path, string? key) => GetFloat(path, key, 0f);

    public static float GetFloat(string? path, string? key, float defaultValue) =>
        GetData<float>(path, key, out var value) ? value : defaultValue;

    public static string? GetString(string? path, string? key) => GetString(path, key, null);

    public static string? GetString(string? path, string? key, string? defaultValue) =>
        GetData<string>(path, key, out var value) ? value : defaultValue;

    public static void SetInt(string? path, string? key, int value) => SetData(path, key, value);

    public static void SetFloat(string? path, string? key, float value) => SetData(path, key, value);

    public static void SetString(string? path, string? key, string? value) => SetData(path, key, value);

    /// <summary>The stored map itself (changes to it are in the cache at once); a new unstored map or null when absent.</summary>
    [ScriptIgnore]
    public static Dictionary<TKey, TValue>? GetDic<TKey, TValue>(string? path, string key, bool autoAssign)
        where TKey : notnull =>
        GetData<Dictionary<TKey, TValue>>(path, key, out var map) ? map : autoAssign ? new Dictionary<TKey, TValue>() : null;

    /// <summary>
    /// The caller's dictionary itself is stored, so later changes to it show in the cache. Only
    /// string-to-bool maps can be written: another kind makes SaveData log an error and return
    /// false.
    /// </summary>
    [ScriptIgnore]
    public static void SetDic<TKey, TValue>(string? path, string key, Dictionary<TKey, TValue> value)
        where TKey : notnull => SetData(path, key, value);
}
