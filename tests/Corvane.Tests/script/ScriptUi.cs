using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.EventSystems;
using Corvane.Engine.UI;
using Corvane.Scripting;

namespace Corvane.Tests.Script;

/// <summary>
/// A host with the Lua, sound and resource managers on "GameRoot", an event system and an overlay canvas
/// on the headless platform, and a mouse driven across stepped frames.
/// </summary>
internal sealed class ScriptUi : IDisposable
{
    public ScriptUi()
    {
        Fixture = new HostFixture();
        var root = new GameObject("GameRoot");
        Lua = root.AddComponent<LuaManager>();
        AppFacade.Me.AddManager(ManagerName.Lua, Lua);
        Sound = root.AddComponent<SoundManager>();
        AppFacade.Me.AddManager(ManagerName.Sound, Sound);
        Resources = root.AddComponent<ResourceManager>();
        AppFacade.Me.AddManager(ManagerName.Resource, Resources);

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        Canvas = canvas.Transform;
    }

    /// <summary>The middle of the screen, where <see cref="Control{T}"/> puts its controls.</summary>
    public static readonly Vector2 Centre = new(360, 640);

    public HostFixture Fixture { get; }

    public LuaManager Lua { get; }

    public SoundManager Sound { get; }

    public ResourceManager Resources { get; }

    public Transform Canvas { get; }

    public ScriptState State => Lua.GetLuaState()!;

    public IReadOnlyList<string> Logs => Fixture.Host.Logs;

    public AudioSource Effects => Sound.Transform.Find("Audio/EffectAudio")!.GameObject.GetComponent<AudioSource>()!;

    public static AudioClip Clip(string name = "tap") => AudioClip.Create(name, new float[20_000], 1, 1000);

    public int Count(string text) => Logs.Count(l => l.Contains(text, StringComparison.Ordinal));

    public object? Eval(string expression) => State.DoString("return " + expression)?[0];

    public void Run(string chunk) => State.DoString(chunk);

    public void SetGlobal(string name, object? value)
    {
        using var globals = State.GetTable("_G")!;
        globals[name] = value;
    }

    /// <summary>
    /// A 200×200 image under the canvas, <paramref name="offset"/> from the screen's centre, carrying
    /// <typeparamref name="T"/> too unless it is the image.
    /// </summary>
    public GameObject Control<T>(string name = "control", Vector2 offset = default) where T : Component, new()
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(Canvas, worldPositionStays: false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(200, 200);
        rect.AnchoredPosition = offset;
        go.AddComponent<Image>();
        if (typeof(T) != typeof(Image)) go.AddComponent<T>();
        return go;
    }

    public void Step(int frames = 1) => Fixture.Host.Step(frames);

    /// <summary>Moves the mouse to <paramref name="position"/> for a frame, then presses there.</summary>
    public void Press(Vector2 position)
    {
        Fixture.Host.Platform.MousePosition = position;
        Step();
        Fixture.Host.Platform.SetMouseButton(0, true);
        Step();
    }

    public void MoveTo(Vector2 position, int frames = 4)
    {
        var from = Fixture.Host.Platform.MousePosition;
        for (var i = 1; i <= frames; i++)
        {
            Fixture.Host.Platform.MousePosition = Vector2.Lerp(from, position, i / (float)frames);
            Step();
        }
    }

    public void Release()
    {
        Fixture.Host.Platform.SetMouseButton(0, false);
        Step();
    }

    public void Click(Vector2 position)
    {
        Press(position);
        Release();
    }

    public void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        MoveTo(to);
        Release();
    }

    public void Dispose() => Fixture.Dispose();
}
