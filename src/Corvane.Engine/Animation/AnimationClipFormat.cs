/*
 * Turns the bytes of a JSON clip file into an AnimationClip and reports bad content as a
 * FormatException that says where it is. Parse opens the document and hands its root to Clip,
 * which builds every curve and event before the document is disposed. Curve, Key and Event each
 * take a label such as curves[2].keys[0], which ends up in their error messages. The rules on
 * values, such as a positive length and rising key times, are kept by the constructors of
 * AnimationClip and ClipCurve, whose exceptions are wrapped here.
 */
using System.Globalization;
using System.Text.Json;

namespace Corvane.Engine.Animation;

/// <summary>
/// The clip file, JSON (documented in docs/animation-clips.md):
/// { "length": 1, "loop": true,
///   "curves": [ { "path": "", "property": "localPosition", "channel": "x", "interpolation": "linear", "keys": [[0, 0], [1, 10]] } ],
///   "events": [ { "time": 0.5, "function": "OnUserEvent_Int", "int": 3 } ] }.
/// The player reads clips with it and the content builder checks clip files with it.
/// </summary>
public static class AnimationClipFormat
{
    /// <summary>
    /// A name's position is the channel number that ClipCurve stores, so "z" gives 2 and the order
    /// must stay.
    /// </summary>
    [ProcessWide("fixed channel names")]
    private static readonly string[] s_channels = ["x", "y", "z", "w"];
    [ProcessWide("fixed channel names")]
    private static readonly string[] s_colorChannels = ["r", "g", "b", "a"];

    /// <exception cref="FormatException">The text is not a clip; the message names the field.</exception>
    public static AnimationClip Parse(string name, ReadOnlyMemory<byte> json)
    {
        try
        {
            // The document is disposed when Parse returns, so nothing in the clip may hold a
            // JsonElement; numbers and strings are copied out before that.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return Clip(name, document.RootElement);
        }
        catch (JsonException e)
        {
            throw new FormatException($"clip '{name}' is not JSON: {e.Message}", e);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            // ArgumentException covers the AnimationClip constructor, for instance when an event
            // lies past the end. Only here is the clip's name put in front.
            throw new FormatException($"clip '{name}': {e.Message}", e);
        }
    }

    private static AnimationClip Clip(string name, JsonElement root)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so an array
        // at the root is turned away first.
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file must be one object");
        var length = Number(root, "length", "length");
        // Only a JSON true loops; a missing key or any other value means false.
        var loop = root.TryGetProperty("loop", out var loopValue) && loopValue.ValueKind == JsonValueKind.True;
        var curves = Items(root, "curves").Select((c, i) => Curve(c, $"curves[{i}]")).ToList();
        var events = Items(root, "events").Select((e, i) => Event(e, $"events[{i}]")).ToList();
        return new AnimationClip(name, length, loop, curves, events) { Name = name };
    }

    private static ClipCurve Curve(JsonElement e, string where)
    {
        var property = Text(e, "property", where);
        // Enum.TryParse also takes numbers, and ignoring case lets "LocalPosition" through; the
        // lower-case test on the first letter refuses both. Text has already refused an empty
        // string, so property[0] exists.
        if (!Enum.TryParse<ClipProperty>(property, ignoreCase: true, out var kind) || !char.IsLower(property[0]))
            throw new FormatException($"{where}.property: '{property}' is none of {string.Join(", ", Enum.GetNames<ClipProperty>().Select(Camel))}");
        var channelText = Text(e, "channel", where);
        // The property decides which names count: "b" is channel 2 of a colour, but gives -1, and
        // so an error, for a position.
        var channel = Array.IndexOf(kind == ClipProperty.Color ? s_colorChannels : s_channels, channelText);
        if (channel < 0)
            throw new FormatException($"{where}.channel: '{channelText}' is none of {string.Join(", ", kind == ClipProperty.Color ? s_colorChannels : s_channels)}");
        var interpolation = ClipInterpolation.Linear;
        // Without the key, the && stops before TryParse can write to interpolation, and Linear
        // stands.
        if (e.TryGetProperty("interpolation", out var mode)
            && (mode.ValueKind != JsonValueKind.String || !Enum.TryParse(mode.GetString(), ignoreCase: true, out interpolation)))
            throw new FormatException($"{where}.interpolation: one of linear, step, smooth");
        var keys = Items(e, "keys", where).Select((k, i) => Key(k, $"{where}.keys[{i}]")).ToList();
        // A missing path and a JSON null both become "", the animated object itself.
        var path = e.TryGetProperty("path", out var pathValue) ? pathValue.GetString() ?? "" : "";
        try
        {
            return new ClipCurve(path, kind, channel, keys, interpolation);
        }
        catch (ArgumentException ex)
        {
            // Name the curve: the constructor only knows its own arguments.
            throw new FormatException($"{where}: {ex.Message}", ex);
        }
    }

    private static ClipKeyframe Key(JsonElement e, string where)
    {
        // The order matters: GetArrayLength and EnumerateArray throw on an element that is not an
        // array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new FormatException($"{where}: a key is [time, value]");
        return new ClipKeyframe(e[0].GetSingle(), e[1].GetSingle());
    }

    private static ClipEvent Event(JsonElement e, string where)
    {
        var time = Number(e, "time", where + ".time");
        var function = Text(e, "function", where);
        // The first key found of int, float and string decides the argument and the others are not
        // read. A number such as 3.5 under "int" is refused, not rounded.
        if (e.TryGetProperty("int", out var i))
            return i.TryGetInt32(out var value) ? new ClipEvent(time, function, ClipEventArgument.WholeNumber, IntValue: value) : throw new FormatException($"{where}.int: a whole number");
        if (e.TryGetProperty("float", out var f))
            return f.ValueKind == JsonValueKind.Number ? new ClipEvent(time, function, ClipEventArgument.Number, FloatValue: f.GetSingle()) : throw new FormatException($"{where}.float: a number");
        if (e.TryGetProperty("string", out var s))
            return s.ValueKind == JsonValueKind.String ? new ClipEvent(time, function, ClipEventArgument.Text, StringValue: s.GetString()!) : throw new FormatException($"{where}.string: a text");
        return new ClipEvent(time, function);
    }

    /// <summary>
    /// A missing list counts as empty, so a clip may leave out its curves or events. Missing keys
    /// also pass here, but the ClipCurve constructor then refuses the empty list.
    /// </summary>
    private static List<JsonElement> Items(JsonElement e, string key, string where = "")
    {
        if (!e.TryGetProperty(key, out var list))
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{Join(where, key)}: a list");
        return list.EnumerateArray().ToList();
    }

    /// <summary>
    /// Here where is the complete label for the message, while Items and Text append the key to
    /// theirs.
    /// </summary>
    private static float Number(JsonElement e, string key, string where)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw new FormatException($"{where}: a number is required");

    private static string Text(JsonElement e, string key, string where)
        => e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } text
            ? text
            : throw new FormatException($"{Join(where, key)}: a text is required");

    /// <summary>
    /// Gives "curves" at the root, where the label is empty, and "curves[0].keys" inside a curve.
    /// </summary>
    private static string Join(string where, string key) => where.Length == 0 ? key : where + "." + key;

    /// <summary>
    /// Turns LocalPosition into localPosition, so the error message lists names in the spelling
    /// that Curve accepts.
    /// </summary>
    private static string Camel(string name) => char.ToLower(name[0], CultureInfo.InvariantCulture) + name[1..];
}
