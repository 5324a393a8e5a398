/*
 * Checks the property store of materials: names map to stable ids, values are held by type, and a
 * copy has its own values. No host or backend is needed, because nothing is drawn.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.Tests.Rendering.Materials;

public sealed class MaterialTests
{
    [Fact]
    public void Property_ids_are_stable_per_name_and_distinct_between_names()
    {
        var mainTex = Shader.PropertyToID("_MainTex");

        Assert.Equal(mainTex, Shader.PropertyToID("_MainTex"));
        // Ids must differ, or two properties would overwrite each other in one material.
        Assert.NotEqual(mainTex, Shader.PropertyToID("_LastTex"));
        Assert.NotEqual(Shader.PropertyToID("_GradientX"), Shader.PropertyToID("_GradientY"));
    }

    [Fact]
    public void Typed_properties_read_back_by_id_and_by_name_and_copies_are_independent()
    {
        var material = new Material(BuiltinShaders.UiDefault);
        var gradient = Shader.PropertyToID("_GradientX");
        var texture = new Texture2D(2, 2);
        // Set by id here and read by name below, while _Speed goes the other way, so both routes
        // must reach the same slot.
        material.SetVector(gradient, new Vector4(100, 110, 300, 300));
        material.SetFloat("_Speed", 0.5f);
        material.SetColor("_Color", Color.Red);
        material.SetTexture("_LastTex", texture);
        material.SetMatrix("_Frame", Matrix4x4.CreateScale(2));

        var copy = new Material(material);
        // Changed after copying: the original must still read 0.5 and the copy 2, while the
        // untouched texture and matrix carry over.
        copy.SetFloat("_Speed", 2f);

        Assert.Equal(new Vector4(100, 110, 300, 300), material.GetVector("_GradientX"));
        Assert.Equal(0.5f, material.GetFloat(Shader.PropertyToID("_Speed")));
        Assert.Equal(Color.Red, material.Color);
        Assert.Same(texture, copy.GetTexture("_LastTex"));
        Assert.Equal(Matrix4x4.CreateScale(2), copy.GetMatrix(Shader.PropertyToID("_Frame")));
        Assert.Equal(2f, copy.GetFloat("_Speed"));
        // A property read as another type is absent.
        Assert.Equal(0f, material.GetFloat("_GradientX"));
        Assert.False(material.HasProperty("_Missing"));
    }
}
