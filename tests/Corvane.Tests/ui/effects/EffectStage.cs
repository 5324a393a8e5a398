using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.UI;
using Corvane.TestSupport.Ui;

namespace Corvane.Tests.UI.Effects;

/// <summary>
/// An 800 x 600 overlay canvas with an event system: rectangles are placed from the canvas centre, which is
/// screen point (400, 300), and raycasts name the objects a pointer at a screen point would hit, topmost first.
/// </summary>
internal sealed class EffectStage : IDisposable
{
    private readonly EventSystem _system;

    public EffectStage()
    {
        Host = new TestHost(800, 600);
        var events = new GameObject("EventSystem");
        _system = events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
    }

    public TestHost Host { get; }

    public Canvas Canvas { get; }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public RectTransform Rect(string name, Vector2 size, Vector2 position = default) => Rect(name, Canvas.Transform, size, position);

    public List<string> HitsAt(float x, float y) => Raycasts.HitsAt(_system, x, y);

    /// <summary>Draws the canvas through an orthographic camera 10 units away, so screen points go through a camera.</summary>
    public Camera SeenThroughCamera()
    {
        var camera = new GameObject("GuiCamera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        camera.Transform.Position = new Vector3(0, 0, -10);
        Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        Canvas.WorldCamera = camera;
        Canvas.PlaneDistance = 10f;
        return camera;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Sees a graphic's finished mesh each time it is built, after the effects before it on the object.</summary>
internal sealed class MeshProbe : BaseMeshEffect
{
    private readonly List<UIVertex> _stream = [];

    public int Builds { get; private set; }

    public List<UIVertex> Vertices { get; } = [];

    public List<Vector3> Positions => [.. Vertices.Select(v => v.Position)];

    /// <summary>The triangles' corners as indices of <see cref="Vertices"/> (of the first vertex at that place).</summary>
    public List<int> Indices { get; } = [];

    public override void ModifyMesh(VertexHelper vertices)
    {
        Builds++;
        Vertices.Clear();
        var vertex = default(UIVertex);
        for (var i = 0; i < vertices.CurrentVertCount; i++)
        {
            vertices.PopulateUIVertex(ref vertex, i);
            Vertices.Add(vertex);
        }
        vertices.GetUIVertexStream(_stream);
        Indices.Clear();
        foreach (var corner in _stream)
            Indices.Add(Vertices.FindIndex(v => v.Position == corner.Position));
    }

    public IEnumerable<float> SignedAreas()
    {
        for (var i = 0; i < _stream.Count; i += 3)
        {
            var a = _stream[i].Position;
            var ab = _stream[i + 1].Position - a;
            var ac = _stream[i + 2].Position - a;
            yield return 0.5f * (ab.X * ac.Y - ab.Y * ac.X);
        }
    }

    public float CoveredArea() => SignedAreas().Sum(MathF.Abs);
}
