namespace Corvane.Content.Sources;

/// <summary>One asset as it goes into a bundle, with the file it came from and the "bundle/asset" texts it holds.</summary>
public sealed record SourceAsset(string Name, string Kind, byte[] Payload, string File, IReadOnlyList<ReferenceUse> References);

/// <summary>
/// A text in a source that may point at an asset. <paramref name="Required"/> marks a place that must hold a
/// reference (a material's shader); elsewhere a text is a reference only when its first part names a bundle.
/// </summary>
public sealed record ReferenceUse(string Text, bool Required, string? Kind = null);
