/*
 * Holds a 32-bit set in which bit n stands for layer n, converts to and from int, and leaves name
 * lookups to LayerRegistry.
 */
namespace Corvane.Engine;

/// <summary>A set of layers as bits.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static int NameToLayer(string name) => LayerRegistry.NameToLayer(name);

    public static string LayerToName(int layer) => LayerRegistry.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            // An unknown name gives -1 and is skipped; "UI" is layer 5 and adds 32.
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>
    /// The range check is needed because C# wraps shift counts at 32, so layer 32 would test bit 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < LayerRegistry.Count && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
