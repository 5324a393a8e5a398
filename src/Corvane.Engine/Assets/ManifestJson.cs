/*
 * Holds the JSON shape of a bundle manifest, a "bundles" array of records, with a source-generated
 * serializer context that writes it indented. A key missing from the JSON leaves its property
 * null, so readers have to check.
 */
using System.Text.Json.Serialization;

namespace Corvane.Engine.Assets;

internal sealed class ManifestDocument
{
    [JsonPropertyName("bundles")]
    public ManifestBundle[]? Bundles { get; set; }
}

internal sealed class ManifestBundle
{
    [JsonPropertyName("name")]
    public string? Name { get; set; }

    [JsonPropertyName("hash")]
    public string? Hash { get; set; }

    [JsonPropertyName("direct")]
    public string[]? Direct { get; set; }

    [JsonPropertyName("all")]
    public string[]? All { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(ManifestDocument))]
internal sealed partial class ManifestJsonContext : JsonSerializerContext;
