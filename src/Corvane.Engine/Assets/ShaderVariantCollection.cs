using System.Diagnostics.CodeAnalysis;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Assets;

/// <summary>One shader with one set of keywords, as a variant collection lists it.</summary>
public sealed record ShaderVariant(Shader Shader, IReadOnlyList<string> Keywords);

/// <summary>
/// Shaders (with keyword sets) to prepare before they are first drawn. <see cref="WarmUp"/> hands every pass
/// to the render backend when it can compile ahead (<see cref="IShaderPrecompiler"/>); otherwise programs
/// are compiled at their first draw as usual.
/// </summary>
[SuppressMessage("Naming", "CA1711", Justification = "Named as its asset kind in bundles.")]
public sealed class ShaderVariantCollection : EngineObject
{
    private readonly ShaderVariant[] _variants;

    public ShaderVariantCollection(IEnumerable<ShaderVariant> variants) => _variants = [.. variants];

    public IReadOnlyList<ShaderVariant> Variants => _variants;

    public int VariantCount => _variants.Length;

    public int ShaderCount => _variants.Select(v => v.Shader).Distinct().Count();

    public bool IsWarmedUp { get; private set; }

    public void WarmUp()
    {
        ThrowIfDestroyed();
        if (Graphics.Backend is IShaderPrecompiler precompiler)
        {
            foreach (var shader in _variants.Select(v => v.Shader).Distinct())
            {
                for (var pass = 0; pass < shader.PassCount; pass++)
                    precompiler.Precompile(shader.GetPass(pass));
            }
        }
        IsWarmedUp = true;
    }
}

/// <summary>A render backend that can compile a shader pass before its first draw.</summary>
public interface IShaderPrecompiler
{
    /// <summary>Compiles the pass now (main thread) and keeps the program in the pass's backend handle.</summary>
    void Precompile(ShaderPass pass);
}
