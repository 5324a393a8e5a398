using Corvane.Engine.Loop;

namespace Corvane.Engine.Scenes;

/// <summary>
/// The scenes built into the player, by index. Loading replaces every object except the surviving ones;
/// a load asked for during a frame happens at the end of that frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, (string Name, Func<string> Json)> s_scenes = [];
    private static int? s_pendingLoad;

    public static Scene ActiveScene { get; private set; } = Scene.None;

    /// <summary>After a scene was built and woken, before behaviours hear OnSceneLoaded.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static int SceneCount => s_scenes.Count;

    /// <summary>Registers a scene under a build index; <paramref name="name"/> is its file name in messages.</summary>
    public static void Register(int index, string name, Func<string> sceneJson)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(sceneJson);
        s_scenes[index] = (name, sceneJson);
    }

    /// <summary>Registers a scene file; it is read each time the scene loads.</summary>
    public static void RegisterFile(int index, string path)
        => Register(index, Path.GetFileName(path), () => File.ReadAllText(path));

    public static bool IsRegistered(int index) => s_scenes.ContainsKey(index);

    public static void LoadScene(int index)
    {
        if (!s_scenes.ContainsKey(index))
            throw new ArgumentOutOfRangeException(nameof(index), index, $"no scene is registered under index {index}");
        if (EngineLoop.Current is { Phase: not FramePhase.BetweenFrames })
            s_pendingLoad = index;
        else
            LoadNow(index);
    }

    /// <summary>Called by the loop after deferred destruction.</summary>
    internal static void ApplyPendingLoad()
    {
        if (s_pendingLoad is not { } index)
            return;
        s_pendingLoad = null;
        LoadNow(index);
    }

    internal static void Reset()
    {
        s_scenes.Clear();
        s_pendingLoad = null;
        ActiveScene = Scene.None;
        SceneLoaded = null;
    }

    private static void LoadNow(int index)
    {
        var (name, json) = s_scenes[index];
        string text;
        try
        {
            text = json();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFormatException(name, $"cannot be read: {e.Message}", e);
        }

        // Built dormant first, so a broken file leaves the running scene untouched.
        var roots = SceneReader.Read(name, text);
        DestroyReplacedObjects(roots);
        foreach (var (root, active) in roots)
        {
            if (active && root.IsAlive)
                root.SetActive(true);
        }

        ActiveScene = new Scene(index, name);
        SceneLoaded?.Invoke(ActiveScene);
        var world = World.Current;
        for (var i = 0; i < world.BehaviourCount; i++)
            world.BehaviourAt(i)?.SendSceneLoaded(index);
    }

    private static void DestroyReplacedObjects(List<(GameObject Root, bool Active)> newRoots)
    {
        var keep = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        foreach (var (root, _) in newRoots)
            keep.Add(root);
        var old = new List<GameObject>();
        foreach (var transform in World.Current.Roots)
        {
            if (transform.Owner is { } owner && !owner.SurvivesSceneLoad && !keep.Contains(owner))
                old.Add(owner);
        }
        foreach (var gameObject in old)
            EngineObject.DestroyImmediate(gameObject);
    }
}
