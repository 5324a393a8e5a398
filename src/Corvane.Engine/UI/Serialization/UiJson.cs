using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>Reads the optional settings of UI components from their JSON object; a missing key leaves the default.</summary>
internal static class UiJson
{
    public static void Float(JsonElement e, string key, Action<float> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(v.GetSingle());
    }

    public static void Int(JsonElement e, string key, Action<int> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(v.GetInt32());
    }

    public static void Bool(JsonElement e, string key, Action<bool> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(v.GetBoolean());
    }

    public static void String(JsonElement e, string key, Action<string> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(v.GetString() ?? "");
    }

    public static void Vector2(JsonElement e, string key, Action<Vector2> set)
    {
        if (!e.TryGetProperty(key, out var v))
            return;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new FormatException($"\"{key}\" must be an array of 2 numbers");
        set(new Vector2(v[0].GetSingle(), v[1].GetSingle()));
    }

    public static void Enum<T>(JsonElement e, string key, Action<T> set) where T : struct, System.Enum
    {
        if (!e.TryGetProperty(key, out var v))
            return;
        if (v.ValueKind == JsonValueKind.Number)
            set((T)(object)v.GetInt32());
        else if (System.Enum.TryParse<T>(v.GetString(), ignoreCase: true, out var parsed))
            set(parsed);
        else
            throw new FormatException($"\"{key}\": '{v.GetString()}' is none of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>A colour as "#RRGGBB(AA)" or a colour name, or as [r, g, b(, a)] in 0..1.</summary>
    public static void Color(JsonElement e, string key, Action<Color> set)
    {
        if (!e.TryGetProperty(key, out var v))
            return;
        if (v.ValueKind == JsonValueKind.String)
        {
            if (!ColorUtility.TryParseHtmlString(v.GetString(), out Color parsed))
                throw new FormatException($"\"{key}\": '{v.GetString()}' is not a colour");
            set(parsed);
            return;
        }
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() is < 3 or > 4)
            throw new FormatException($"\"{key}\" must be a colour text or an array of 3 or 4 numbers");
        set(new Color(v[0].GetSingle(), v[1].GetSingle(), v[2].GetSingle(), v.GetArrayLength() == 4 ? v[3].GetSingle() : 1f));
    }

    /// <summary>An asset of a loaded bundle named "bundle/asset"; a broken reference is logged and skipped.</summary>
    public static void Asset<T>(JsonElement e, string key, Action<T> set) where T : EngineObject
    {
        if (e.TryGetProperty(key, out var v) && v.GetString() is { Length: > 0 } reference && AssetReference.Resolve<T>(reference) is { } asset)
            set(asset);
    }

    /// <summary>Another object's component named by a path (see <see cref="PendingReferences"/>), set when the component wakes.</summary>
    public static void Reference<TOwner, TTarget>(JsonElement e, string key, TOwner owner, Action<TOwner, TTarget> set)
        where TOwner : Component
        where TTarget : class
    {
        if (!e.TryGetProperty(key, out var v) || v.GetString() is not { } path)
            return;
        PendingReferences.Add(owner, path, (component, target) =>
        {
            if (target.Owner?.GetComponent<TTarget>() is { } found)
                set((TOwner)component, found);
            else
                Log.Warning($"{typeof(TOwner).Name} on '{component.GameObject.Name}': \"{path}\" has no {typeof(TTarget).Name}");
        });
    }
}
