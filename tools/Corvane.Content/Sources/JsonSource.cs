using System.Text.Json;
using Corvane.Engine.Assets;

namespace Corvane.Content.Sources;

/// <summary>Reads JSON sources the way the engine will (comments and trailing commas allowed) and finds reference texts in them.</summary>
internal static class JsonSource
{
    public static JsonDocument Parse(byte[] bytes, string file)
    {
        try
        {
            return JsonDocument.Parse(bytes, AssetSource.JsonOptions);
        }
        catch (JsonException e)
        {
            throw new BuildException(file, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Every text value of the document (not property names) shaped like "bundle/asset".</summary>
    public static void CollectReferences(JsonElement element, List<ReferenceUse> uses)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                    CollectReferences(property.Value, uses);
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    CollectReferences(item, uses);
                break;
            case JsonValueKind.String:
                var text = element.GetString()!;
                if (AssetReference.TryParse(text, out _, out _))
                    uses.Add(new ReferenceUse(text, Required: false));
                break;
        }
    }
}
