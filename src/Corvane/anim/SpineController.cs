using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;
using Corvane.Scripting;

namespace Corvane;

/// <summary>
/// The scripts' handle on the skeleton animation of its object: playing on track 0, looping, seeking,
/// flipping, fading, sorting, gray tint, material overrides and start, complete and event listeners. Script
/// callbacks fire only for entries still current on their track, so an entry that was replaced and is still
/// blending out calls no script.
/// </summary>
[SceneComponent("SpineController")]
[ScriptClass("", Order = ScriptOrder.SpineController)]
[SuppressMessage("Design", "CA1001", Justification = "A component ends in OnDestroy, which releases the listeners.")]
public sealed partial class SpineController : Behaviour
{
    public const string SharedShadersBundle = "sharedshaders";
    public const string GrayShaderName = "Spine-Skeleton-Grayscale";
    public const string NormalShaderName = "Spine-Skeleton";

    // Per skeleton, the renderer's materials at its first override, so later overrides key on the base materials.
    private static readonly ConditionalWeakTable<Runtimes.Skeleton.Skeleton, List<Material>> s_matMap = new();

    private SkeletonAnimation? _sa;
    private TrackEntry?[]? _tracks;
    private Runtimes.Skeleton.Skeleton? _sk;
    private MeshRenderer? _mr;
    private Material? _specialMat;
    private LuaCallback? _start;
    private LuaCallback? _complete;
    private LuaCallback? _event;

    /// <summary>The skeleton animation on this object, made valid on first use.</summary>
    public SkeletonAnimation? Sa
    {
        get
        {
            if (EngineObject.IsNullOrDead(_sa))
                _sa = GetComponent<SkeletonAnimation>();
            if (_sa is { IsValid: false })
                _sa.Initialize();
            return _sa;
        }
    }

    /// <summary>The animation state's track array, taken once.</summary>
    public TrackEntry?[]? Tracks => _tracks ??= Sa?.AnimationState?.Tracks;

    public Runtimes.Skeleton.Skeleton? Sk => _sk ??= Sa?.Skeleton;

    public MeshRenderer? Mr
    {
        get
        {
            if (EngineObject.IsNullOrDead(_mr))
                _mr = GetComponent<MeshRenderer>();
            return _mr;
        }
    }

    private AnimationState? State => Sa?.AnimationState;

    private TrackEntry? Current => Tracks?[0];

    internal static void ResetMaterialMap() => s_matMap.Clear();

    public void SetAnimation(string name, bool loop) => SetAnimation(name, loop, null, null);

    public void SetAnimation(string name, bool loop, ScriptFunction? func) => SetAnimation(name, loop, func, null);

    /// <summary>Plays <paramref name="name"/> on track 0; a live function is called when a one-shot entry completes while still current.</summary>
    public void SetAnimation(string name, bool loop, ScriptFunction? func, object? obj)
    {
        if (State is not { } state)
        {
            Log.Error("SpineController SetAnimation failed, invalid state , name:" + name);
            return;
        }
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("SpineController SetAnimation failed, name is null or empty");
            return;
        }
        var entry = state.SetAnimation(0, name, loop);
        if (entry is null || loop || ScriptFunction.IsNullOrDead(func))
            return;
        var callback = new LuaCallback(func, obj);
        entry.Complete += completed =>
        {
            if (IsCurrent(completed))
                callback.Call();
        };
    }

    public void RelayAnimation(string name, float time, bool loop, ScriptFunction? func)
    {
        SetAnimation(name, loop, func);
        JumpToTime(time, true);
    }

    /// <summary>Moves track 0 to <paramref name="time"/>; with <paramref name="skip"/> the events of the skipped span are not fired.</summary>
    public void JumpToTime(float time, bool skip)
    {
        if (Current is not { } entry)
            return;
        entry.TrackTime = time;
        if (skip)
            entry.AnimationLast = time;
    }

    public void ClearAnimation() => State?.ClearTrack(0);

    // Only track 0 is ever cleared: the scripts' animations all run there.
    public void ClearAnimation(int trackIndex) => ClearAnimation();

    public string? GetAnimation() => Current?.Animation.Name;

    public float GetCurrentTime() => Current?.TrackTime ?? -1f;

    public void SetLoop(bool loop)
    {
        if (Current is { } entry)
            entry.Loop = loop;
    }

    public bool IsLoop() => Current?.Loop ?? false;

    public void SetTimeScale(float scale)
    {
        if (Sa is { } sa)
            sa.TimeScale = scale;
    }

    public float GetTimeScale() => Sa?.TimeScale ?? 0f;

    public void SetupPose() => Sk?.SetToSetupPose();

    private bool IsCurrent(TrackEntry entry) => Tracks is { } tracks && ReferenceEquals(tracks[entry.TrackIndex], entry);

    protected override void OnDestroy()
    {
        RemoveStartListener();
        RemoveCompleteListener();
        RemoveEventListener();
    }
}
