using System.Numerics;

namespace Corvane.Engine.Rendering;

public enum MaterialPropertyType
{
    Scalar,
    Color,
    Vector,
    Texture,
    Matrix,
}

/// <summary>One set value of a material; scalars (floats) sit in <see cref="Vector"/>.X, colours in all four channels.</summary>
public readonly record struct MaterialProperty(int Id, MaterialPropertyType Type, Vector4 Vector, Matrix4x4 Matrix, Texture? Texture)
{
    public string Name => Shader.PropertyName(Id);
}
