using System.IO.Compression;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Content.Tests.Sources.Tiled;

/// <summary>Map and tile set files as the map editor writes them, and images of a given size.</summary>
internal static class TiledSources
{
    /// <summary>A PNG of <paramref name="width"/> × <paramref name="height"/> opaque grey texels.</summary>
    public static byte[] Png(int width, int height) => PngFile.Solid(width, height, new Rgba(128, 128, 128, 255));

    /// <summary>A map whose "tilesets" and "layers" arrays are given as JSON text.</summary>
    public static string Map(string tileSets, string layers, string orientation = "orthogonal", int width = 3, int height = 2, string extra = "")
        => $$"""
            { "type": "map", "orientation": "{{orientation}}", "width": {{width}}, "height": {{height}},
              "tilewidth": 32, "tileheight": 16, "infinite": false, {{extra}}
              "tilesets": [{{tileSets}}], "layers": [{{layers}}] }
            """;

    /// <summary>An embedded sheet tile set of 64×16 texels: tiles 0 and 1 of 32×16.</summary>
    public static string Sheet(int firstGid = 1, string image = "tiles.png")
        => $$"""{ "firstgid": {{firstGid}}, "name": "terrain", "tilewidth": 32, "tileheight": 16, "tilecount": 2, "columns": 2, "image": "{{image}}", "imagewidth": 64, "imageheight": 16 }""";

    public static string Layer(string data, string name = "ground", int width = 3, int height = 2, string extra = "")
        => $$"""{ "type": "tilelayer", "name": "{{name}}", "width": {{width}}, "height": {{height}}, "x": 0, "y": 0, "data": {{data}} {{extra}} }""";

    /// <summary>The ids as base64 of little-endian 32-bit values, packed the way <paramref name="compression"/> names.</summary>
    public static string Base64(uint[] gids, string compression)
    {
        var raw = gids.SelectMany(BitConverter.GetBytes).ToArray();
        byte[] packed = compression switch
        {
            "" => raw,
            "zlib" => Pack(s => new ZLibStream(s, CompressionLevel.Optimal, leaveOpen: true), raw),
            "gzip" => Pack(s => new GZipStream(s, CompressionLevel.Optimal, leaveOpen: true), raw),
            "zstd" => new ZstdSharp.Compressor().Wrap(raw).ToArray(),
            _ => throw new ArgumentException(compression),
        };
        return Convert.ToBase64String(packed);
    }

    private static byte[] Pack(Func<Stream, Stream> open, byte[] raw)
    {
        using var output = new MemoryStream();
        using (var stream = open(output))
            stream.Write(raw);
        return output.ToArray();
    }
}
