namespace Corvane.Engine;

/// <summary>
/// Everything alive in one run of the engine: root objects, woken behaviours, pending starts and
/// destructions, routines. The loop owns one; a new loop (or test host) starts a fresh world.
/// </summary>
internal sealed class World
{
    private static World? s_current;

    private readonly List<Behaviour?> _behaviours = [];
    // The behaviours with a per-frame hook, in the same order as all of them: the loop walks only these.
    private readonly List<Behaviour?> _framed = [];
    private readonly List<Behaviour> _startQueue = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<EngineObject> _destroying = [];
    private int _holes;
    private int _framedHoles;

    /// <summary>The running world; made on first use when no loop has made one.</summary>
    public static World Current
    {
        get => s_current ??= new World();
        set => s_current = value;
    }

    /// <summary>Root transforms of every loaded scene, surviving objects included, in order.</summary>
    public List<Transform> Roots { get; } = [];

    public RoutineScheduler Routines { get; } = new();

    public int BehaviourCount => _behaviours.Count;

    public Behaviour? BehaviourAt(int index) => _behaviours[index];

    /// <summary>How many behaviours override Update, LateUpdate or FixedUpdate (holes included).</summary>
    public int FramedCount => _framed.Count;

    public Behaviour? FramedAt(int index) => _framed[index];

    public void Register(Behaviour behaviour)
    {
        if (behaviour.WorldIndex >= 0)
            return;
        behaviour.WorldIndex = _behaviours.Count;
        _behaviours.Add(behaviour);
        behaviour.FrameHooks = FrameHookTable.For(behaviour.GetType());
        if (behaviour.FrameHooks == FrameHooks.None)
            return;
        behaviour.FramedIndex = _framed.Count;
        _framed.Add(behaviour);
    }

    /// <summary>Leaves a hole instead of shifting, so a dispatch in progress keeps its place.</summary>
    public void Unregister(Behaviour behaviour)
    {
        var index = behaviour.WorldIndex;
        if (index < 0 || index >= _behaviours.Count || !ReferenceEquals(_behaviours[index], behaviour))
            return;
        _behaviours[index] = null;
        behaviour.WorldIndex = -1;
        _holes++;
        var framed = behaviour.FramedIndex;
        if (framed < 0)
            return;
        _framed[framed] = null;
        behaviour.FramedIndex = -1;
        _framedHoles++;
    }

    public void QueueStart(Behaviour behaviour) => _startQueue.Add(behaviour);

    /// <summary>Runs Start of every behaviour due for it, including ones woken by those Starts.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
            _startQueue[i].RunStart();
        _startQueue.Clear();
    }

    public void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Destroys what was queued, including objects queued by the destruction hooks themselves.</summary>
    public void RunDeferredDestruction()
    {
        while (_destroyQueue.Count > 0)
        {
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (var i = 0; i < _destroying.Count; i++)
                _destroying[i].DestroyQueuedNow();
            _destroying.Clear();
        }
    }

    /// <summary>Closes the holes left by destroyed behaviours; only between dispatches.</summary>
    public void Compact()
    {
        Routines.Compact();
        if (_holes > 0)
            Compact(_behaviours, static (b, index) => b.WorldIndex = index);
        if (_framedHoles > 0)
            Compact(_framed, static (b, index) => b.FramedIndex = index);
        (_holes, _framedHoles) = (0, 0);
    }

    private static void Compact(List<Behaviour?> behaviours, Action<Behaviour, int> setIndex)
    {
        var write = 0;
        for (var read = 0; read < behaviours.Count; read++)
        {
            var b = behaviours[read];
            if (b is null)
                continue;
            setIndex(b, write);
            behaviours[write++] = b;
        }
        behaviours.RemoveRange(write, behaviours.Count - write);
    }
}
