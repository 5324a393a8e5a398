namespace Corvane.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle hooks. Every hook runs on the main thread; an exception
/// thrown by one is logged and the frame carries on with the next component.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!IsAwake || !IsAlive || Owner is not { ActiveInHierarchy: true })
                return;
            if (value)
                RunEnable();
            else
                RunDisable();
        }
    }

    /// <summary>True while the behaviour is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && IsEnableHookDone;

    internal bool IsAwake { get; private set; }

    internal bool IsStarted { get; private set; }

    /// <summary>OnEnable ran and OnDisable has not yet.</summary>
    internal bool IsEnableHookDone { get; private set; }

    /// <summary>Position in the world's behaviour list, -1 when not registered.</summary>
    internal int WorldIndex { get; set; } = -1;

    /// <summary>Position in the world's list of behaviours with per-frame hooks, -1 when not there.</summary>
    internal int FramedIndex { get; set; } = -1;

    /// <summary>The per-frame hooks this behaviour's type overrides; known from its registration on.</summary>
    internal FrameHooks FrameHooks { get; set; }

    internal bool CanUpdate => IsEnableHookDone && IsStarted;

    /// <summary>Once, when the object first becomes active in the hierarchy (at once if it already is).</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the behaviour's first update; added mid-frame, it starts at the next frame.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Once per fixed step; a frame runs zero or more steps.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>When the behaviour or its object is destroyed, if it ever woke.</summary>
    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnSceneLoaded(int sceneIndex)
    {
    }

    protected virtual void OnTransformChildrenChanged()
    {
    }

    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal override void Activate()
    {
        if (!IsAwake)
        {
            IsAwake = true;
            World.Current.Register(this);
            Invoke(Hook.Awake);
        }
        if (IsAlive && _enabled && Owner is { ActiveInHierarchy: true })
            RunEnable();
    }

    /// <summary>The object went inactive: a disabled behaviour keeps its routines, an inactive object loses them.</summary>
    internal override void Deactivate()
    {
        RunDisable();
        StopAllRoutines();
    }

    private void RunEnable()
    {
        if (!IsAwake || IsEnableHookDone || !_enabled || !IsAlive)
            return;
        IsEnableHookDone = true;
        Invoke(Hook.OnEnable);
        if (!IsStarted && IsEnableHookDone)
            World.Current.QueueStart(this);
    }

    private void RunDisable()
    {
        if (!IsEnableHookDone)
            return;
        IsEnableHookDone = false;
        Invoke(Hook.OnDisable);
    }

    internal override void Teardown()
    {
        if (!IsAlive)
            return;
        RunDisable();
        StopAllRoutines();
        if (IsAwake)
            Invoke(Hook.OnDestroy);
        World.Current.Unregister(this);
        MarkDestroyed();
    }

    /// <summary>Runs Start if the behaviour is still due for it (enabled, alive, not started).</summary>
    internal void RunStart()
    {
        if (IsStarted || !IsEnableHookDone || !IsAlive)
            return;
        IsStarted = true;
        Invoke(Hook.Start);
    }

    internal void RunUpdate() => Invoke(Hook.Update);

    internal void RunLateUpdate() => Invoke(Hook.LateUpdate);

    internal void RunFixedUpdate() => Invoke(Hook.FixedUpdate);

    internal void SendApplicationPause(bool paused) => Invoke(Hook.OnApplicationPause, paused ? 1 : 0);

    internal void SendApplicationQuit() => Invoke(Hook.OnApplicationQuit);

    internal void SendSceneLoaded(int sceneIndex) => Invoke(Hook.OnSceneLoaded, sceneIndex);

    internal void SendTransformChildrenChanged()
    {
        if (IsActiveAndEnabled)
            Invoke(Hook.OnTransformChildrenChanged);
    }

    internal void SendRectTransformDimensionsChange()
    {
        if (IsActiveAndEnabled)
            Invoke(Hook.OnRectTransformDimensionsChange);
    }

    private protected override void ResetEngineState()
    {
        base.ResetEngineState();
        IsAwake = false;
        IsStarted = false;
        IsEnableHookDone = false;
        WorldIndex = -1;
        FramedIndex = -1;
    }

    // One switch instead of a delegate per call keeps hook dispatch free of allocations.
    private void Invoke(Hook hook, int argument = 0)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: Awake(); break;
                case Hook.OnEnable: OnEnable(); break;
                case Hook.Start: Start(); break;
                case Hook.Update: Update(); break;
                case Hook.LateUpdate: LateUpdate(); break;
                case Hook.FixedUpdate: FixedUpdate(); break;
                case Hook.OnDisable: OnDisable(); break;
                case Hook.OnDestroy: OnDestroy(); break;
                case Hook.OnApplicationPause: OnApplicationPause(argument != 0); break;
                case Hook.OnApplicationQuit: OnApplicationQuit(); break;
                case Hook.OnSceneLoaded: OnSceneLoaded(argument); break;
                case Hook.OnTransformChildrenChanged: OnTransformChildrenChanged(); break;
                case Hook.OnRectTransformDimensionsChange: OnRectTransformDimensionsChange(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
        OnApplicationPause,
        OnApplicationQuit,
        OnSceneLoaded,
        OnTransformChildrenChanged,
        OnRectTransformDimensionsChange,
    }
}
