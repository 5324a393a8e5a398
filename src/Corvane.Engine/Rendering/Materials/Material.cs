/*
 * Stores shader property values in a flat list with at most one entry per id. Typed setters pack
 * their value into a MaterialProperty and go through Set, which replaces or appends it and raises
 * Version; typed getters go through Get, which checks the stored type as well as the id. Callers
 * can walk the list with PropertyCount and GetPropertyAt. No lock guards the list or the counter.
 */
using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>
/// A shader with its property values, render queue and stencil state. Properties are kept by id
/// (<see cref="Shader.PropertyToID"/>); the string overloads look the id up and suit set-up code only.
/// </summary>
public sealed class Material : EngineObject
{
    public const int DefaultRenderQueue = 3000;

    /// <summary>
    /// Resolved once, so MainTexture and Color skip the locked name lookup on each access.
    /// </summary>
    private static readonly int s_mainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int s_colorId = Shader.PropertyToID("_Color");
    private readonly List<MaterialProperty> _properties = [];
    private Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy with the same shader, properties, queue and stencil.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        // The entries are value types, so later sets on either material leave the other alone;
        // textures are still shared by reference. Version is not copied and starts at 0.
        _properties.AddRange(source._properties);
        RenderQueue = source.RenderQueue;
        Stencil = source.Stencil;
        Name = source.Name;
    }

    public Shader Shader
    {
        get => _shader;
        // Property values stay in place when the shader changes, whether or not the new shader
        // uses them.
        set => _shader = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int PassCount => _shader.PassCount;

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    public StencilState Stencil { get; set; } = StencilState.Off;

    /// <summary>Moves on with every change, so backends can keep uploaded uniforms while it stands still.</summary>
    public int Version { get; private set; }

    public Texture? MainTexture
    {
        get => GetTexture(s_mainTexId);
        set => SetTexture(s_mainTexId, value);
    }

    public Color Color
    {
        // GetColor returns transparent black for a missing value, which would blank anything
        // multiplied by it, so an unset tint reads as white instead.
        get => HasProperty(s_colorId) ? GetColor(s_colorId) : Color.White;
        set => SetColor(s_colorId, value);
    }

    public int PropertyCount => _properties.Count;

    /// <summary>
    /// Order is that of first setting; setting an existing id again keeps its index. An index
    /// outside the list throws.
    /// </summary>
    public MaterialProperty GetPropertyAt(int index) => _properties[index];

    public bool HasProperty(int id) => IndexOf(id) >= 0;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public void SetFloat(int id, float value) => Set(new(id, MaterialPropertyType.Scalar, new(value, 0, 0, 0), default, null));

    public void SetColor(int id, Color value) => Set(new(id, MaterialPropertyType.Color, new(value.R, value.G, value.B, value.A), default, null));

    public void SetVector(int id, Vector4 value) => Set(new(id, MaterialPropertyType.Vector, value, default, null));

    public void SetMatrix(int id, Matrix4x4 value) => Set(new(id, MaterialPropertyType.Matrix, default, value, null));

    /// <summary>
    /// A null texture is stored as an entry too: HasProperty then returns true while GetTexture
    /// returns null.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Set(new(id, MaterialPropertyType.Texture, default, default, value));

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetMatrix(string name, Matrix4x4 value) => SetMatrix(Shader.PropertyToID(name), value);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    /// <summary>
    /// Getters do not throw for an absent value or one of another type; they return a default.
    /// After SetFloat(id, 2), GetFloat gives 2 but GetColor gives Color.Clear and GetMatrix the
    /// identity.
    /// </summary>
    public float GetFloat(int id) => Get(id, MaterialPropertyType.Scalar)?.Vector.X ?? 0f;

    public Color GetColor(int id) => Get(id, MaterialPropertyType.Color) is { } p ? new Color(p.Vector.X, p.Vector.Y, p.Vector.Z, p.Vector.W) : Color.Clear;

    public Vector4 GetVector(int id) => Get(id, MaterialPropertyType.Vector)?.Vector ?? Vector4.Zero;

    public Matrix4x4 GetMatrix(int id) => Get(id, MaterialPropertyType.Matrix)?.Matrix ?? Matrix4x4.Identity;

    public Texture? GetTexture(int id) => Get(id, MaterialPropertyType.Texture)?.Texture;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    private MaterialProperty? Get(int id, MaterialPropertyType type)
    {
        var i = IndexOf(id);
        // The type must match because the record's unused fields hold defaults that would
        // otherwise pass for real values.
        return i >= 0 && _properties[i].Type == type ? _properties[i] : null;
    }

    private void Set(MaterialProperty property)
    {
        // Matches by id alone, so setting a different type replaces the old value rather than
        // adding a second entry. This keeps ids unique, which IndexOf relies on when it stops at
        // the first match.
        var i = IndexOf(property.Id);
        if (i >= 0)
            _properties[i] = property;
        else
            _properties.Add(property);
        // Raised even when the new value equals the old one.
        Version++;
    }

    /// <summary>
    /// Scans from the start, so the cost of each get and set grows with the number of properties.
    /// </summary>
    private int IndexOf(int id)
    {
        for (var i = 0; i < _properties.Count; i++)
        {
            if (_properties[i].Id == id)
                return i;
        }
        return -1;
    }
}
