using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine.Assets;

namespace Corvane.Runtimes.TileMaps;

/// <summary>Teaches bundles the tile map data kinds before any tile map code can read one.</summary>
internal static class TileMapKinds
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Tile sets are read only through this module's types, so the kind is known by the first read.")]
    internal static void Register() => AssetKinds.Register<TileSet>(TileSet.Kind, TileSet.Decode);
}
