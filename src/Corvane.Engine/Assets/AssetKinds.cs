using Corvane.Engine.Assets.Kinds;

namespace Corvane.Engine.Assets;

/// <summary>
/// The decoders that turn a bundle entry into an asset, by kind name. The engine registers its own kinds;
/// the host adds data kinds (emoji tables, tile sets, skeleton data) with <see cref="Register{T}"/>.
/// </summary>
public static class AssetKinds
{
    [ProcessWide("how each asset kind is read: registered at start, no game state")]
    private static readonly Dictionary<string, Decoder> s_decoders = new(StringComparer.Ordinal);

    static AssetKinds() => BuiltInKinds.RegisterAll();

    /// <summary>Registers (or replaces) the decoder of a kind; <typeparamref name="T"/> is what reads of that kind ask for.</summary>
    public static void Register<T>(string kind, Func<AssetSource, T> decode) where T : EngineObject
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(kind);
        ArgumentNullException.ThrowIfNull(decode);
        lock (s_decoders)
            s_decoders[kind] = new Decoder(typeof(T), source => decode(source));
    }

    internal static Decoder? Find(string kind)
    {
        lock (s_decoders)
            return s_decoders.GetValueOrDefault(kind);
    }

    internal sealed record Decoder(Type AssetType, Func<AssetSource, EngineObject> Decode);
}
