using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Reads the optional settings of components from their JSON object; a missing key leaves the default. Public
/// so the host's components read their settings with the same rules and wording.
/// </summary>
[SuppressMessage("Naming", "CA1720", Justification = "the readers are named after the setting kinds they read")]
public static class UiJson
{
    public static void Float(JsonElement e, string key, Action<float> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(Of(v, key, JsonValueKind.Number, "a number").GetSingle());
    }

    public static void Int(JsonElement e, string key, Action<int> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(WholeNumber(v, key));
    }

    public static void Bool(JsonElement e, string key, Action<bool> set)
    {
        if (!e.TryGetProperty(key, out var v))
            return;
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Wrong(key, "true or false", v);
        set(v.GetBoolean());
    }

    public static void String(JsonElement e, string key, Action<string> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(Text(v, key) ?? "");
    }

    public static void Vector2(JsonElement e, string key, Action<Vector2> set)
    {
        if (e.TryGetProperty(key, out var v))
        {
            var n = Numbers(v, key, 2, 2);
            set(new Vector2(n[0].GetSingle(), n[1].GetSingle()));
        }
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public static void Floats(JsonElement e, string key, int count, Action<float[]> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(Array.ConvertAll(Numbers(v, key, count, count), n => n.GetSingle()));
    }

    /// <summary>An array of exactly <paramref name="count"/> whole numbers.</summary>
    public static void Ints(JsonElement e, string key, int count, Action<int[]> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(Array.ConvertAll(Numbers(v, key, count, count), n => WholeNumber(n, key)));
    }

    public static void Enum<T>(JsonElement e, string key, Action<T> set) where T : struct, System.Enum
    {
        if (!e.TryGetProperty(key, out var v))
            return;
        if (v.ValueKind == JsonValueKind.Number)
            set((T)(object)WholeNumber(v, key));
        else if (System.Enum.TryParse<T>(Of(v, key, JsonValueKind.String, "a name or a number").GetString(), ignoreCase: true, out var parsed))
            set(parsed);
        else
            throw new FormatException($"\"{key}\": '{v.GetString()}' is none of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>A colour as "#RRGGBB(AA)" or a colour name, or as [r, g, b(, a)] in 0..1.</summary>
    public static void Color(JsonElement e, string key, Action<Color> set)
    {
        if (e.TryGetProperty(key, out var v))
            set(ColorOf(v, key));
    }

    /// <summary>An array of colours, each as <see cref="Color"/> takes one.</summary>
    public static void Colors(JsonElement e, string key, Action<Color[]> set)
    {
        if (!e.TryGetProperty(key, out var v))
            return;
        if (v.ValueKind != JsonValueKind.Array)
            throw Wrong(key, "an array of colours", v);
        set([.. v.EnumerateArray().Select(c => ColorOf(c, key))]);
    }

    private static Color ColorOf(JsonElement v, string key)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (!ColorUtility.TryParseHtmlString(v.GetString(), out Color parsed))
                throw new FormatException($"\"{key}\": '{v.GetString()}' is not a colour");
            return parsed;
        }
        if (v.ValueKind != JsonValueKind.Array)
            throw Wrong(key, "a colour text or an array of 3 or 4 numbers", v);
        var n = Numbers(v, key, 3, 4);
        return new Color(n[0].GetSingle(), n[1].GetSingle(), n[2].GetSingle(), n.Length == 4 ? n[3].GetSingle() : 1f);
    }

    /// <summary>An asset of a loaded bundle named "bundle/asset"; a broken reference is logged and skipped.</summary>
    public static void Asset<T>(JsonElement e, string key, Action<T> set) where T : EngineObject
    {
        if (e.TryGetProperty(key, out var v) && Text(v, key) is { Length: > 0 } reference && AssetReference.Resolve<T>(reference) is { } asset)
            set(asset);
    }

    /// <summary>Another object's component named by a path (see <see cref="PendingReferences"/>), set when the component wakes.</summary>
    public static void Reference<TOwner, TTarget>(JsonElement e, string key, TOwner owner, Action<TOwner, TTarget> set)
        where TOwner : Component
        where TTarget : class
    {
        if (!e.TryGetProperty(key, out var v) || Text(v, key) is not { } path)
            return;
        PendingReferences.Add(owner, path, (component, target) =>
        {
            if (target.Owner?.GetComponent<TTarget>() is { } found)
                set((TOwner)component, found);
            else
                Log.Warning($"{typeof(TOwner).Name} on '{component.GameObject.Name}': \"{path}\" has no {typeof(TTarget).Name}");
        });
    }

    private static JsonElement Of(JsonElement v, string key, JsonValueKind kind, string expected)
        => v.ValueKind == kind ? v : throw Wrong(key, expected, v);

    private static int WholeNumber(JsonElement v, string key)
        => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : throw Wrong(key, "a whole number", v);

    // A text, or null for JSON null.
    private static string? Text(JsonElement v, string key)
        => v.ValueKind == JsonValueKind.Null ? null : Of(v, key, JsonValueKind.String, "a text").GetString();

    private static JsonElement[] Numbers(JsonElement v, string key, int min, int max)
    {
        var expected = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < min || v.GetArrayLength() > max)
            throw Wrong(key, expected, v);
        var items = v.EnumerateArray().ToArray();
        return Array.TrueForAll(items, n => n.ValueKind == JsonValueKind.Number) ? items : throw Wrong(key, expected, v);
    }

    /// <summary>The one wording of a setting of the wrong type: the key, what it must be and what it is.</summary>
    private static FormatException Wrong(string key, string expected, JsonElement actual)
        => new($"\"{key}\" must be {expected}, not {actual.GetRawText()}");
}
