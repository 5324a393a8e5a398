namespace Corvane.Engine.Assets.Format;

/// <summary>One asset of a bundle file's index: where its payload lies.</summary>
public readonly record struct BundleEntry(string Name, string Kind, long Offset, long Length);
