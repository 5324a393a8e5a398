using System.Numerics;
using Corvane.Engine.UI;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Triangles in one texture, material pass and clip rectangle, owned and refilled by whoever draws
/// them (a renderer, a canvas) so nothing is allocated per frame. Vertices are in local space;
/// <see cref="LocalToWorld"/> takes them to the world (for an overlay canvas the world is screen pixels).
/// </summary>
public sealed class DrawBatch
{
    public List<UIVertex> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    /// <summary>Sampled as "_MainTex"; null draws the material's own main texture, else plain white.</summary>
    public Texture? Texture { get; set; }

    public Material? Material { get; set; }

    public int Pass { get; set; }

    public Matrix4x4 LocalToWorld { get; set; } = Matrix4x4.Identity;

    /// <summary>Screen-pixel rectangle (origin bottom left) outside of which nothing is drawn; null for none.</summary>
    public Rect? ClipRect { get; set; }

    public bool IsEmpty => Indices.Count == 0;

    /// <summary>Appends a quad from four vertices in the order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(in UIVertex v0, in UIVertex v1, in UIVertex v2, in UIVertex v3)
    {
        var n = Vertices.Count;
        Vertices.Add(v0);
        Vertices.Add(v1);
        Vertices.Add(v2);
        Vertices.Add(v3);
        Indices.Add(n);
        Indices.Add(n + 1);
        Indices.Add(n + 2);
        Indices.Add(n + 2);
        Indices.Add(n + 3);
        Indices.Add(n);
    }

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
    }

    /// <summary>The texture a draw samples: the batch's own, else the material's main texture.</summary>
    public Texture? ResolvedTexture => Texture ?? Material?.MainTexture;
}
