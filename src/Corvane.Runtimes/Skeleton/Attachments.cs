using System.Numerics;
using Corvane.Engine;

namespace Corvane.Runtimes.Skeleton;

/// <summary>What a slot draws: a quad or a mesh, placed in its bone's space and textured from an atlas region.</summary>
public abstract class Attachment(string name, AtlasRegion region)
{
    public string Name { get; } = name;

    public AtlasRegion Region { get; } = region;

    /// <summary>Corners or vertices in bone space, in skeleton units.</summary>
    public abstract IReadOnlyList<Vector2> Vertices { get; }

    /// <summary>Texture coordinates of <see cref="Vertices"/>, in the atlas texture.</summary>
    public abstract IReadOnlyList<Vector2> Uvs { get; }

    /// <summary>Triangles as indices into <see cref="Vertices"/>, counter-clockwise.</summary>
    public abstract IReadOnlyList<int> Triangles { get; }
}

/// <summary>A textured quad: the region drawn <see cref="Width"/> × <see cref="Height"/>, centred on (x, y), turned by the rotation.</summary>
public sealed class RegionAttachment : Attachment
{
    [ProcessWide("the two triangles of every quad")]
    private static readonly int[] s_quad = [0, 1, 2, 2, 3, 0];
    private readonly Vector2[] _corners;
    private readonly Vector2[] _uvs;

    public RegionAttachment(string name, AtlasRegion region, float x, float y, float rotation, float width, float height)
        : base(name, region)
    {
        (X, Y, Rotation, Width, Height) = (x, y, rotation, width, height);
        var turn = Matrix3x2.CreateRotation(rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(x, y);
        var (hw, hh) = (width / 2f, height / 2f);
        // Bottom left, bottom right, top right, top left.
        _corners = [Vector2.Transform(new(-hw, -hh), turn), Vector2.Transform(new(hw, -hh), turn), Vector2.Transform(new(hw, hh), turn), Vector2.Transform(new(-hw, hh), turn)];
        _uvs = [region.Uv(0f, 0f), region.Uv(1f, 0f), region.Uv(1f, 1f), region.Uv(0f, 1f)];
    }

    public float X { get; }

    public float Y { get; }

    public float Rotation { get; }

    public float Width { get; }

    public float Height { get; }

    public override IReadOnlyList<Vector2> Vertices => _corners;

    public override IReadOnlyList<Vector2> Uvs => _uvs;

    public override IReadOnlyList<int> Triangles => s_quad;
}

/// <summary>A textured mesh in its bone's space; region coordinates 0…1 map onto the atlas region.</summary>
public sealed class MeshAttachment : Attachment
{
    private readonly Vector2[] _vertices;
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    public MeshAttachment(string name, AtlasRegion region, IReadOnlyList<Vector2> vertices, IReadOnlyList<Vector2> regionUvs, IReadOnlyList<int> triangles)
        : base(name, region)
    {
        if (vertices.Count != regionUvs.Count)
            throw new ArgumentException($"mesh '{name}' has {vertices.Count} vertices but {regionUvs.Count} uvs", nameof(regionUvs));
        if (triangles.Count % 3 != 0 || triangles.Any(i => (uint)i >= (uint)vertices.Count))
            throw new ArgumentException($"mesh '{name}' has triangles that are not index triples within its {vertices.Count} vertices", nameof(triangles));
        _vertices = [.. vertices];
        _uvs = [.. regionUvs.Select(uv => region.Uv(uv.X, uv.Y))];
        _triangles = [.. triangles];
    }

    public override IReadOnlyList<Vector2> Vertices => _vertices;

    public override IReadOnlyList<Vector2> Uvs => _uvs;

    public override IReadOnlyList<int> Triangles => _triangles;
}

/// <summary>Attachments by slot and name; the first skin of a skeleton is its default.</summary>
public sealed class Skin(string name, IReadOnlyDictionary<(int Slot, string Name), Attachment> attachments)
{
    public string Name { get; } = name;

    public IReadOnlyDictionary<(int Slot, string Name), Attachment> Attachments { get; } = attachments;

    public Attachment? GetAttachment(int slotIndex, string name)
        => Attachments.TryGetValue((slotIndex, name), out var attachment) ? attachment : null;
}
