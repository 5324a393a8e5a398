using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Rendering;

namespace Corvane;

/// <summary>
/// Fog of war over its map: one texel per cell (cell k is texel k − 1, row by row from the top-left),
/// scaled up to 1.5 times the cell resolution and blurred when cells change, then faded towards over up
/// to <see cref="BlitMaxSec"/> seconds, one step a frame. Shown on one quad hanging down and to the right
/// from the map's origin. Made by <see cref="TileMapRoot.GenFog"/>; everything starts fogged.
/// </summary>
[NotSceneComponent("made by TileMapRoot.GenFog, which sets the map values it reads as it is added")]
public sealed class TileFog : Behaviour
{
    public const float BlitMaxSec = 8.0f;

    private static readonly int MainTex = Shader.PropertyToID("_MainTex");
    private static readonly int LastTex = Shader.PropertyToID("_LastTex");

    private Color32[] _colors = [];
    private Texture2D? _texture;
    private RenderTexture? _rtBuffer1;
    private RenderTexture? _rtBuffer2;
    private RenderTexture? _rtLastTex;
    private RenderTexture? _rtCurTex;
    private MeshFilter? _filter;
    private MeshRenderer? _renderer;
    private Material? _lerpMat;
    private Material? _blurMat;
    private Color32 _fogColor;
    private bool _needBlit;
    private float _blitSec;

    /// <summary>Blur rounds (each one pass across and one down) per change.</summary>
    public uint blurCount { get; set; } = 2;

    public bool IsFading => _needBlit;

    /// <summary>Seconds since the running fade started.</summary>
    public float FadeSeconds => _blitSec;

    /// <summary>The fog state per cell, entry k − 1 for cell k.</summary>
    public ReadOnlySpan<Color32> Colors => _colors;

    public Texture2D? Texture => _texture;

    /// <summary>The blurred picture the fade moves towards.</summary>
    public RenderTexture? Target => _rtBuffer1;

    /// <summary>The picture shown now.</summary>
    public RenderTexture? Shown => _rtCurTex;

    public MeshRenderer? Renderer => _renderer;

    protected override void Awake()
    {
        var root = GameObject.GetComponentInParent<TileMapRoot>();
        if (root is null)
        {
            Log.Error($"TileFog on '{GameObject.Name}': no TileMapRoot on it or above it");
            return;
        }
        var (width, height) = (root.Width, root.Height);
        if (width <= 0 || height <= 0)
        {
            Log.Error($"TileFog on '{GameObject.Name}': a map of {width}x{height} cells has nothing to fog");
            return;
        }
        _fogColor = root.fogColor;
        _colors = new Color32[width * height];
        Array.Fill(_colors, _fogColor);
        _texture = new Texture2D(width, height) { Name = "Fog", WrapMode = TextureWrapMode.Clamp };
        Upload();

        var (targetWidth, targetHeight) = ((int)(width * 1.5f), (int)(height * 1.5f));
        _rtBuffer1 = RenderTexture.GetTemporary(targetWidth, targetHeight);
        _rtBuffer2 = RenderTexture.GetTemporary(targetWidth, targetHeight);
        _rtLastTex = RenderTexture.GetTemporary(targetWidth, targetHeight);
        _rtCurTex = RenderTexture.GetTemporary(targetWidth, targetHeight);
        Graphics.Blit(_texture, _rtLastTex);
        Graphics.Blit(_texture, _rtCurTex);

        // A copy of a fog (its map instantiated) finds the copied holder and renderer and makes them its own.
        _filter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _filter.SharedMesh = Quad(root.TileWidth / 100f * width, root.TileHeight / 100f * height);
        _renderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _renderer.ReceiveShadows = false;
        _renderer.SortingOrder = root.fogOrder;
        if (FogMaterials.Fog is { } fog)
        {
            var shown = new Material(fog);
            shown.SetTexture(MainTex, _rtCurTex);
            _renderer.SharedMaterial = shown;
        }
        if (FogMaterials.FogLerp is { } lerp)
        {
            _lerpMat = new Material(lerp);
            _lerpMat.SetTexture(LastTex, _rtLastTex);
            _lerpMat.SetTexture(MainTex, _rtCurTex);
        }
        if (FogMaterials.FogBlur is { } blur)
            _blurMat = new Material(blur);
    }

    /// <summary>Fogs cell indices[i] when fogs[i] ≥ 1 and clears it otherwise; a real change blurs once and (re)starts the fade.</summary>
    public void SetFog(int[] indices, int[] fogs)
    {
        ArgumentNullException.ThrowIfNull(indices);
        ArgumentNullException.ThrowIfNull(fogs);
        var n = Math.Min(indices.Length, _colors.Length);
        if (n <= 0)
            return;
        if (fogs.Length < n)
            throw new ArgumentException($"{n} cells to set but only {fogs.Length} fog values", nameof(fogs));
        var changed = false;
        for (var i = 0; i < n; i++)
        {
            var cell = indices[i] - 1;
            if ((uint)cell >= (uint)_colors.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), indices[i], $"cells are numbered from 1 to {_colors.Length}");
            var target = fogs[i] >= 1 ? _fogColor : default;
            // Only alpha says whether a cell is fogged; a fogged cell keeps its colour.
            if (_colors[cell].A != target.A)
            {
                _colors[cell] = target;
                changed = true;
            }
        }
        if (!changed || _texture is null)
            return;
        Upload();
        Graphics.Blit(_texture, _rtBuffer1);
        if (_blurMat is not null)
        {
            for (var round = 0u; round < blurCount; round++)
            {
                Graphics.Blit(_rtBuffer1!, _rtBuffer2, _blurMat, 0);
                Graphics.Blit(_rtBuffer2!, _rtBuffer1, _blurMat, 1);
            }
        }
        _needBlit = true;
        _blitSec = 0f;
    }

    /// <summary>Fogs every cell and shows it at once, unblurred, ending any fade.</summary>
    public void FillFog()
    {
        if (_texture is null)
            return;
        Array.Fill(_colors, _fogColor);
        Upload();
        Graphics.Blit(_texture, _rtCurTex);
        _needBlit = false;
    }

    protected override void Update()
    {
        if (!_needBlit)
            return;
        _blitSec += FrameClock.Current.DeltaTime;
        if (_blitSec >= BlitMaxSec)
        {
            _needBlit = false;
            return;
        }
        Graphics.Blit(_rtCurTex!, _rtLastTex);
        if (_lerpMat is not null)
            Graphics.Blit(_rtBuffer1!, _rtCurTex, _lerpMat);
    }

    protected override void OnDestroy()
    {
        if (_texture is not null)
            DestroyImmediate(_texture);
        RenderTexture.ReleaseTemporary(_rtBuffer1);
        RenderTexture.ReleaseTemporary(_rtBuffer2);
        RenderTexture.ReleaseTemporary(_rtLastTex);
        RenderTexture.ReleaseTemporary(_rtCurTex);
        (_texture, _rtBuffer1, _rtBuffer2, _rtLastTex, _rtCurTex) = (null, null, null, null, null);
        if (_filter?.SharedMesh is { } mesh)
            DestroyImmediate(mesh);
        foreach (var own in (ReadOnlySpan<Material?>)[_renderer?.SharedMaterial, _lerpMat, _blurMat])
        {
            if (own is not null)
                DestroyImmediate(own);
        }
    }

    /// <summary>A copy starts empty and builds its own texture, targets, quad and materials when it wakes.</summary>
    protected override Component Clone()
    {
        var copy = (TileFog)base.Clone();
        copy._colors = [];
        (copy._texture, copy._rtBuffer1, copy._rtBuffer2, copy._rtLastTex, copy._rtCurTex) = (null, null, null, null, null);
        (copy._filter, copy._renderer, copy._lerpMat, copy._blurMat) = (null, null, null, null);
        (copy._needBlit, copy._blitSec) = (false, 0f);
        return copy;
    }

    private void Upload()
    {
        _texture!.SetPixels(_colors);
        _texture.Apply();
    }

    private static Mesh Quad(float width, float height) => new()
    {
        Name = "Fog",
        Vertices = [new(0, -height, 0), new(0, 0, 0), new(width, 0, 0), new(width, -height, 0)],
        Uv = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
    };
}
