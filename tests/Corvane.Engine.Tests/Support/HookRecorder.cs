/*
 * Turns engine hooks into text entries, so that a test can check which hooks ran and in what
 * order. Each override passes its name, with any argument in brackets, to Record. Recorders given
 * the same Journal list write one common sequence; otherwise each has its own. A subclass that
 * overrides a hook must call the base method to keep its entry.
 */
namespace Corvane.Engine.Tests.Support;

/// <summary>A behaviour that writes "<label>.<Hook>" into a shared journal for every hook it receives.</summary>
public class HookRecorder : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    /// <summary>Hooks whose entry should not be recorded (per-frame noise).</summary>
    public HashSet<string> Quiet { get; set; } = [];

    public Action<HookRecorder, string>? OnHook { get; set; }

    protected override void Awake() => Record(nameof(Awake));

    protected override void OnEnable() => Record(nameof(OnEnable));

    protected override void Start() => Record(nameof(Start));

    protected override void Update() => Record(nameof(Update));

    protected override void LateUpdate() => Record(nameof(LateUpdate));

    protected override void FixedUpdate() => Record(nameof(FixedUpdate));

    protected override void OnDisable() => Record(nameof(OnDisable));

    protected override void OnDestroy() => Record(nameof(OnDestroy));

    protected override void OnApplicationPause(bool paused) => Record($"{nameof(OnApplicationPause)}({paused})");

    protected override void OnApplicationQuit() => Record(nameof(OnApplicationQuit));

    protected override void OnSceneLoaded(int sceneIndex) => Record($"{nameof(OnSceneLoaded)}({sceneIndex})");

    protected override void OnTransformChildrenChanged() => Record(nameof(OnTransformChildrenChanged));

    private void Record(string hook)
    {
        // Quiet is matched against the full text, so silencing a scene load takes
        // "OnSceneLoaded(0)", not the bare hook name.
        if (!Quiet.Contains(hook))
            Journal.Add($"{Label}.{hook}");
        // Called for quiet hooks too, and after the entry has been added.
        OnHook?.Invoke(this, hook);
    }
}
