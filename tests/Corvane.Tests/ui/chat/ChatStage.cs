using System.Numerics;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Scripting;
using Corvane.Tests.Resources;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.UI.Chat;

/// <summary>
/// A device whose loaded bundle "emojis" holds a four-entry emoji table (emoji 3 has three frames), the Lua
/// and resource managers on "GameRoot", an event system, an overlay canvas filling the 720 × 1280 screen
/// and a mouse driven across stepped frames. Chat texts sit at the screen's centre.
/// </summary>
internal sealed class ChatStage : IDisposable
{
    /// <summary>The screen point of the canvas centre.</summary>
    public static readonly Vector2 Centre = new(360, 640);

    /// <summary>The sprite names of each emoji number, entry 0 first.</summary>
    public static readonly string[][] Frames = [["none"], ["smile"], ["sad"], ["heart_0", "heart_1", "heart_2"]];

    private readonly ResourceFixture _res = new();

    public ChatStage(bool emojis = true)
    {
        HostComponents.Register();
        if (emojis)
            AddEmojiBundle(_res.Bundle("emojis.assetbundle"));
        _res.Start();
        if (emojis)
            _res.Manager.LoadAssetBundleSync("emojis");
        var events = new GameObject("EventSystem");
        Events = events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        Canvas = canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        Pointer = new PointerInjector(Host.Platform, () => Host.Step());
        Lua.DoString("clicks = {}");
    }

    public TestHost Host => _res.Host.Host;

    public IReadOnlyList<string> Logs => Host.Logs;

    public LuaManager Lua => _res.Lua;

    public ResourceManager Resources => _res.Manager;

    public EventSystem Events { get; }

    public Canvas Canvas { get; }

    public PointerInjector Pointer { get; }

    public int Count(string text) => Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>A chat text of the size given, its pivot at the screen's centre, in the default font.</summary>
    public T Chat<T>(Vector2 size, int fontSize = 24, string name = "chat") where T : ChatTextBase, new()
    {
        var rect = Rect(name, size);
        var chat = rect.GameObject.AddComponent<T>();
        chat.Font = Font.Default;
        chat.FontSize = fontSize;
        return chat;
    }

    public RectTransform Rect(string name, Vector2 size, Vector2 position = default)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(Canvas.Transform, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A script function that appends each number it gets (after the self object, if any) to the global "clicks".</summary>
    public ScriptFunction Recorder()
    {
        Lua.DoString("function __record(...) local n = select('#', ...) clicks[#clicks + 1] = tostring((select(n, ...))) end");
        return Lua.GetFunction("__record")!;
    }

    /// <summary>The numbers the recorder got, joined by "|".</summary>
    public string Clicks() => (string)Lua.GetLuaState()!.DoString("return table.concat(clicks, '|')")![0]!;

    /// <summary>The screen point of a point in a centred chat text's coordinates.</summary>
    public static Vector2 Screen(Vector2 local) => Centre + local;

    public static string SpriteName(FrameSpriteData? data, int frame = 0) => data?.Sprites[frame].Name ?? "(none)";

    public void Dispose() => _res.Dispose();

    private static void AddEmojiBundle(Engine.Assets.Format.BundleWriter bundle)
    {
        var table = new StringBuilder("""{ "$kind": "FrameEmojiData", "data": [""");
        for (var i = 0; i < Frames.Length; i++)
        {
            foreach (var sprite in Frames[i])
            {
                bundle.Add(sprite, AssetKind.Texture2D, PngFile.RedOverBlue);
                bundle.Add(sprite, AssetKind.Sprite, ResourceFixture.Text($$"""{ "texture": "{{sprite}}" }"""));
            }
            table.Append(i == 0 ? "" : ", ").Append("{ \"sprites\": [").AppendJoin(", ", Frames[i].Select(s => $"\"emojis/{s}\"")).Append("] }");
        }
        bundle.Add(FrameEmojiData.Kind, FrameEmojiData.Kind, ResourceFixture.Text(table.Append("] }").ToString()));
    }
}

/// <summary>Sees a graphic's finished mesh (after the effects before it) each time it is built.</summary>
[NotSceneComponent("a test probe")]
internal sealed class MeshProbe : BaseMeshEffect
{
    public int Builds { get; private set; }

    public List<UIVertex> Vertices { get; } = [];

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
    }

    /// <summary>The four vertices of character <paramref name="index"/>.</summary>
    public UIVertex[] Quad(int index) => [.. Vertices.Skip(index * 4).Take(4)];
}
