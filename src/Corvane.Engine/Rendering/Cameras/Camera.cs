using System.Numerics;

namespace Corvane.Engine.Rendering;

/// <summary>
/// Draws the renderers on the layers of its culling mask into the screen or a target texture. It looks
/// along its transform's +Z with +Y up; screen points are pixels from the bottom-left corner with z
/// the distance in front of the camera.
/// </summary>
[SceneComponent("Camera", typeof(RenderingComponents), nameof(RenderingComponents.ReadCamera))]
public sealed partial class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_all = [];
    private static readonly Action<CameraCallback, Camera> s_invoke = static (callback, camera) => callback(camera);
    private static CameraCallback? s_preRender;
    private static CameraCallback? s_postRender;
    private RenderTexture? _targetTexture;

    /// <summary>Told about one camera as it draws.</summary>
    public delegate void CameraCallback(Camera camera);

    /// <summary>Runs on the main thread just before each camera draws; one callback, replaced when set.</summary>
    public static CameraCallback? OnPreRender
    {
        get => s_preRender;
        set => s_preRender = value;
    }

    /// <summary>Runs on the main thread once each camera has drawn.</summary>
    public static CameraCallback? OnPostRender
    {
        get => s_postRender;
        set => s_postRender = value;
    }

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw from the lowest depth up.</summary>
    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Layers drawn, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public RenderTexture? TargetTexture
    {
        get => _targetTexture is { IsAlive: true } t ? t : null;
        set => _targetTexture = value;
    }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>The enabled camera on the first active object tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (var i = 0; i < s_all.Count; i++)
            {
                var camera = s_all[i];
                if (camera.IsActiveAndEnabled && camera.GameObject.Tag == MainCameraTag)
                    return camera;
            }
            return null;
        }
    }

    /// <summary>Fills <paramref name="results"/> with the enabled cameras on active objects, in the order they were made.</summary>
    public static int GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < s_all.Count; i++)
        {
            if (s_all[i].IsActiveAndEnabled)
                results.Add(s_all[i]);
        }
        return results.Count;
    }

    public static Camera[] AllCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return [.. list];
        }
    }

    internal static IReadOnlyList<Camera> Listed => s_all;

    /// <summary>World to camera space: the inverse of the camera's placement, ignoring scale.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var placement = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(placement, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space (OpenGL depth range, row vectors).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var near = NearClipPlane;
            var far = FarClipPlane;
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / (OrthographicSize * Aspect), 0, 0, 0,
                    0, 1f / OrthographicSize, 0, 0,
                    0, 0, 2f / (far - near), 0,
                    0, 0, -(far + near) / (far - near), 1);
            }
            var f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (far - near), 1,
                0, 0, -2f * far * near / (far - near), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    protected override void Awake()
    {
        if (!s_all.Contains(this))
            s_all.Add(this);
    }

    protected override void OnDestroy() => s_all.Remove(this);

    internal static void NotifyPreRender(Camera camera) => CallbackGuard.Run(ref s_preRender, camera, s_invoke, "camera pre-render callback");

    internal static void NotifyPostRender(Camera camera) => CallbackGuard.Run(ref s_postRender, camera, s_invoke, "camera post-render callback");

    internal static void ResetAll()
    {
        s_all.Clear();
        s_preRender = null;
        s_postRender = null;
    }
}
