/*
 * Draws a texture as a single quad whose corners take their texture coordinates from UvRect. The
 * setters mark what has to be rebuilt, and OnPopulateMesh later fills the mesh from the current
 * rectangle, colour and UvRect.
 */
using System.Numerics;
using Corvane.Engine.Rendering;

namespace Corvane.Engine.UI;

/// <summary>Draws a texture (a render target, a downloaded picture) over its rectangle, through a chosen part of it.</summary>
[SceneComponent("RawImage", typeof(UiComponents), nameof(UiComponents.ReadRawImage))]
public sealed class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public Texture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value))
                return;
            _texture = value;
            SetVerticesDirty();
            // The texture is also what MainTexture hands out, so the material has to be refreshed
            // too; a new UvRect changes vertices alone.
            SetMaterialDirty();
        }
    }

    /// <summary>The part of the texture shown, in texture coordinates.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value)
                return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A texture that is no longer alive reads as null, which also makes SetNativeSize leave the
    /// rectangle as it is.
    /// </summary>
    public override Texture? MainTexture => _texture is { IsAlive: true } ? _texture : null;

    public override void SetNativeSize()
    {
        if (MainTexture is not { } texture)
            return;
        var rect = RectTransform;
        rect.AnchorMax = rect.AnchorMin;
        // Sizes to the shown part, one unit per texture pixel: a texture 256 wide with a UvRect
        // width of 0.5 gives 128.
        rect.SizeDelta = new Vector2(texture.Width * _uvRect.Width, texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vertices)
    {
        var r = RectTransform.Rect;
        Color32 color = Color;
        var uv = _uvRect;
        vertices.Clear();
        vertices.AddVert(new Vector3(r.XMin, r.YMin, 0f), color, new Vector2(uv.XMin, uv.YMin));
        vertices.AddVert(new Vector3(r.XMin, r.YMax, 0f), color, new Vector2(uv.XMin, uv.YMax));
        vertices.AddVert(new Vector3(r.XMax, r.YMax, 0f), color, new Vector2(uv.XMax, uv.YMax));
        vertices.AddVert(new Vector3(r.XMax, r.YMin, 0f), color, new Vector2(uv.XMax, uv.YMin));
        // The fixed indices 0 to 3 hold because the helper was cleared above.
        vertices.AddTriangle(0, 1, 2);
        vertices.AddTriangle(2, 3, 0);
    }
}
