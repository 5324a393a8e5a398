using System.Text;
using System.Text.Json;

namespace Corvane.Engine.Assets;

/// <summary>What a decoder gets: one index entry's payload and the bundle it comes from.</summary>
public sealed class AssetSource
{
    internal AssetSource(AssetBundle bundle, string name, string kind, ReadOnlyMemory<byte> data)
    {
        Bundle = bundle;
        Name = name;
        Kind = kind;
        Data = data;
    }

    public AssetBundle Bundle { get; }

    public string Name { get; }

    public string Kind { get; }

    public ReadOnlyMemory<byte> Data { get; }

    public string Text => Encoding.UTF8.GetString(Data.Span);

    public static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses the payload as JSON; the caller disposes the document.</summary>
    public JsonDocument ParseJson() => JsonDocument.Parse(Data, JsonOptions);
}
