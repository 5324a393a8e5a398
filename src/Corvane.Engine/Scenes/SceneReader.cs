/*
 * Turns scene JSON into trees of dormant game objects and returns the roots with their active
 * flags. Read parses the text, registers the file's tags, then calls BuildObject for each root,
 * which recurses through "children" and links each child to its parent. A bad value surfaces as an
 * exception that gains context on the way up: BuildObject adds one object name per level, and Read
 * adds the file name in a SceneFormatException. When building fails, the roots finished so far are
 * destroyed before that exception leaves.
 */
using System.Numerics;
using System.Text.Json;
using Corvane.Engine.Serialization;

namespace Corvane.Engine.Scenes;

/// <summary>
/// Builds the objects of a scene file, dormant: nothing wakes until the caller activates the roots.
/// Format: { "tags": [...], "objects": [ { "name", "tag", "layer" (name or number), "active",
/// "position", "rotation" (Euler degrees), "scale", "components": [ { "type": "Name", ...settings } ],
/// "children": [...] } ] }.
/// </summary>
internal static class SceneReader
{
    /// <summary>The scene's root objects, each with the active flag it should get once the scene is complete.</summary>
    public static List<(GameObject Root, bool Active)> Read(string fileName, string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneFormatException(fileName, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }

        // Declared outside the try so the catch below can reach the roots that were finished
        // before the failure.
        var roots = new List<(GameObject Root, bool Active)>();
        // The JsonElement values used below are views into this document and stop working once it
        // is disposed; a settings reader that keeps one for later must Clone it.
        using (document)
        {
            try
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                    throw new FormatException("the file must hold a JSON object");
                // Runs before the first object is built, so the file's own tags are registered by
                // the time objects use them.
                RegisterTags(root);
                // BuildObject has already run ReadActive on the same element, so the second call
                // here cannot throw and leave a built root outside the list.
                foreach (var element in RequireArray(root, "objects"))
                    roots.Add((BuildObject(element, parent: null), ReadActive(element)));
                return roots;
            }
            catch (Exception e) when (e is not SceneFormatException)
            {
                // The root that failed is not in this list, because BuildObject destroys it before
                // rethrowing.
                foreach (var built in roots)
                    EngineObject.DestroyImmediate(built.Root);
                throw new SceneFormatException(fileName, e.Message, e);
            }
        }
    }

    private static void RegisterTags(JsonElement root)
    {
        if (!root.TryGetProperty("tags", out var tags))
            return;
        // A JSON null makes GetString return null and gets the message here; a number makes
        // GetString itself throw, and Read wraps that too.
        foreach (var tag in ArrayOf(tags, "tags"))
            TagRegistry.Register(tag.GetString() ?? throw new FormatException("\"tags\" holds a non-text entry"));
    }

    /// <summary>
    /// Returns the object with its whole subtree built. A null parent marks a root, which decides
    /// who applies the active flag and who cleans up on failure.
    /// </summary>
    private static GameObject BuildObject(JsonElement element, Transform? parent)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw new FormatException("an object entry must be a JSON object");
        // A missing, non-text or empty name ends in the same error. It is thrown before the try
        // below, so the reported path stops at the parent.
        var name = element.TryGetProperty("name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String ? nameValue.GetString()! : "";
        if (name.Length == 0)
            throw new FormatException("an object has no \"name\"");

        var gameObject = GameObject.CreateDormant(name);
        try
        {
            // Read here for roots too, so a bad value is reported with the object's name.
            var active = ReadActive(element);
            // A child gets its own flag now; a root's flag goes back to the caller through Read.
            if (parent is not null)
            {
                gameObject.SetDormantActiveSelf(active);
                gameObject.Transform.SetParent(parent, worldPositionStays: false);
            }

            // Leaving "tag" out keeps the new object's tag, while an explicit null sets Untagged.
            if (element.TryGetProperty("tag", out var tag))
                gameObject.Tag = tag.ValueKind switch
                {
                    JsonValueKind.String => tag.GetString()!,
                    JsonValueKind.Null => TagRegistry.Untagged,
                    _ => throw new FormatException("\"tag\" must be a text"),
                };
            if (element.TryGetProperty("layer", out var layer))
                gameObject.Layer = ReadLayer(layer);
            if (element.TryGetProperty("components", out var components))
            {
                foreach (var component in ArrayOf(components, "components"))
                    gameObject.AddDormantComponent(CreateComponent(component));
            }
            // The transform is fetched again here, after the components were added, so the
            // placement goes to the one the object holds by now.
            ReadPlacement(element, gameObject.Transform);
            if (element.TryGetProperty("children", out var children))
            {
                // The result is not needed, since the child attaches itself to the transform
                // passed in.
                foreach (var child in ArrayOf(children, "children"))
                    BuildObject(child, gameObject.Transform);
            }
            return gameObject;
        }
        catch (Exception e)
        {
            // Nested levels only rethrow, so the exception climbs to the root's call and the
            // destroy happens once, there.
            if (parent is null)
                EngineObject.DestroyImmediate(gameObject);
            // Named by its path from the root, so a developer finds the object in the file.
            throw e is ObjectBuildException inner
                ? new ObjectBuildException(name + "/" + inner.Path, inner.Reason, inner)
                : new ObjectBuildException(name, e.Message, e);
        }
    }

    /// <summary>
    /// A missing "active" counts as true; anything but a literal true or false is an error, null
    /// included.
    /// </summary>
    private static bool ReadActive(JsonElement element)
        => !element.TryGetProperty("active", out var active) || active.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException("\"active\" must be true or false"),
        };

    private static Component CreateComponent(JsonElement element)
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object.
        if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
            throw new FormatException("a component entry needs a \"type\"");
        var typeName = type.GetString()!;
        if (!ComponentRegistry.IsRegistered(typeName))
            throw new FormatException($"component type '{typeName}' is not registered");
        try
        {
            return ComponentRegistry.Create(typeName, element);
        }
        catch (Exception e)
        {
            // Puts the type name before whatever the factory or settings reader reported;
            // BuildObject then adds the object path to this message.
            throw new FormatException($"component '{typeName}': {e.Message}", e);
        }
    }

    private static int ReadLayer(JsonElement layer)
    {
        // A number is taken as it is, without asking LayerRegistry. 2.5 or 3000000000 does not fit
        // an int and is rejected.
        if (layer.ValueKind == JsonValueKind.Number)
            return layer.TryGetInt32(out var number) ? number : throw new FormatException("\"layer\" must be a layer name or number");
        if (layer.ValueKind != JsonValueKind.String)
            throw new FormatException("\"layer\" must be a layer name or number");
        var name = layer.GetString()!;
        // A negative index means the name is unknown.
        var index = LayerRegistry.NameToLayer(name);
        return index >= 0 ? index : throw new FormatException($"layer '{name}' is not defined");
    }

    /// <summary>
    /// A key that is absent leaves that part of the transform untouched.
    /// </summary>
    private static void ReadPlacement(JsonElement element, Transform transform)
    {
        if (element.TryGetProperty("position", out var position))
            transform.LocalPosition = ReadVector(position, "position");
        if (element.TryGetProperty("rotation", out var rotation))
            transform.LocalEulerAngles = ReadVector(rotation, "rotation");
        if (element.TryGetProperty("scale", out var scale))
            transform.LocalScale = ReadVector(scale, "scale");
    }

    private static Vector3 ReadVector(JsonElement value, string key)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is < 2 or > 3
            || value.EnumerateArray().Any(n => n.ValueKind != JsonValueKind.Number))
            throw new FormatException($"\"{key}\" must be an array of 2 or 3 numbers");
        // With two numbers z becomes 0, so a position of [10, 20] reads as (10, 20, 0).
        return new Vector3(value[0].GetSingle(), value[1].GetSingle(), value.GetArrayLength() == 3 ? value[2].GetSingle() : 0f);
    }

    private static JsonElement.ArrayEnumerator RequireArray(JsonElement owner, string key)
        => owner.TryGetProperty(key, out var value) ? ArrayOf(value, key) : throw new FormatException($"\"{key}\" is missing");

    /// <summary>
    /// Null is refused like any other non-array, so an optional list must be left out rather than
    /// set to null.
    /// </summary>
    private static JsonElement.ArrayEnumerator ArrayOf(JsonElement value, string key)
        => value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw new FormatException($"\"{key}\" must be an array");

    /// <summary>
    /// Carries a failure up through the nested BuildObject calls. Path and Reason stay separate so
    /// each level can extend the path without repeating the message: "Button" becomes
    /// "Panel/Button", then "Menu/Panel/Button", with the reason unchanged.
    /// </summary>
    private sealed class ObjectBuildException(string path, string reason, Exception inner) : Exception($"object '{path}': {reason}", inner)
    {
        public string Path { get; } = path;

        public string Reason { get; } = reason;
    }
}
