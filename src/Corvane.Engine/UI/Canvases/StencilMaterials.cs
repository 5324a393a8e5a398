using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>
/// Stencil variants of UI materials, made once per material and state. A mask at nesting level n draws
/// where the stencil equals n and raises it to n + 1; what it masks draws where the stencil equals n + 1;
/// after its children the mask draws again, invisibly, lowering the stencil back to n. Levels live in the
/// low seven bits: the top bit is left to masks of renderers outside canvases, which mark it around a
/// rectangle while a whole canvas draws.
/// </summary>
internal static class StencilMaterials
{
    /// <summary>The stencil bits UI masks read and write.</summary>
    public const byte LevelBits = 0x7F;

    private static readonly Dictionary<(Material, StencilState), Material> s_variants = [];

    public static StencilState Write(int level, bool showGraphic)
        => new(CompareFunction.Equal, (byte)level, LevelBits, LevelBits, StencilOp.IncrementSaturate, StencilOp.Keep, showGraphic);

    public static StencilState Test(int level) => new(CompareFunction.Equal, (byte)level, LevelBits, 0);

    public static StencilState Unwrite(int level)
        => new(CompareFunction.Equal, (byte)(level + 1), LevelBits, LevelBits, StencilOp.DecrementSaturate, StencilOp.Keep, ColorWrite: false);

    public static Material Get(Material material, StencilState state)
    {
        if (s_variants.TryGetValue((material, state), out var variant) && variant.IsAlive)
            return variant;
        variant = new Material(material) { Name = $"{material.Name} (stencil {state.Compare} {state.Reference})", Stencil = state };
        s_variants[(material, state)] = variant;
        return variant;
    }

    internal static void Reset() => s_variants.Clear();
}
