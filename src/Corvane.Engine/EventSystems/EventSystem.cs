namespace Corvane.Engine.EventSystems;

/// <summary>
/// Routes input to UI objects: holds the selected object, runs its input module once per frame, and
/// raycasts all registered raycasters. The first enabled event system is the current one.
/// </summary>
[SceneComponent("EventSystem", typeof(UI.UiComponents), nameof(UI.UiComponents.ReadEventSystem))]
public sealed class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> s_systems = [];
    private static readonly Comparison<RaycastResult> s_compare = RaycastComparer.Compare;

    private List<BaseInputModule> _modules = [];
    private GameObject? _selected;
    private BaseEventData? _dummyData;
    private bool _selecting;

    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[0] : null;

    /// <summary>How far, in pixels, a pointer moves before a press turns into a drag.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public GameObject? CurrentSelectedGameObject => _selected is { IsAlive: true } ? _selected : null;

    /// <summary>The object selected when the system first starts.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    public bool AlreadySelecting => _selecting;

    public BaseInputModule? CurrentInputModule { get; private set; }

    /// <summary>Selects an object: the old one hears deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Error($"Attempting to select {selected?.Name} while already selecting an object.");
            return;
        }
        eventData ??= BaseEventDataCache;
        _selecting = true;
        try
        {
            if (ReferenceEquals(selected, CurrentSelectedGameObject))
                return;
            ExecuteEvents.Execute(CurrentSelectedGameObject, eventData, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit at the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = BaseRaycaster.All;
        for (var i = 0; i < raycasters.Count; i++)
        {
            if (raycasters[i].IsActiveAndEnabled)
                raycasters[i].Raycast(eventData, results);
        }
        results.Sort(s_compare);
    }

    /// <summary>Whether the pointer (the left mouse button by default, or a finger id) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerEventData.MouseLeftId)
        => CurrentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    private BaseEventData BaseEventDataCache
    {
        get
        {
            _dummyData ??= new BaseEventData(this);
            _dummyData.Reset();
            return _dummyData;
        }
    }

    protected override void OnEnable() => s_systems.Add(this);

    protected override void OnDisable()
    {
        CurrentInputModule?.DeactivateModule();
        CurrentInputModule = null;
        s_systems.Remove(this);
    }

    protected override void Start()
    {
        if (FirstSelectedGameObject is not null)
            SetSelectedGameObject(FirstSelectedGameObject);
    }

    protected override void Update()
    {
        if (!ReferenceEquals(Current, this))
            return;
        var module = FindModule();
        if (!ReferenceEquals(module, CurrentInputModule))
        {
            CurrentInputModule?.DeactivateModule();
            CurrentInputModule = module;
            module?.ActivateModule();
        }
        module?.Process();
    }

    private BaseInputModule? FindModule()
    {
        GameObject.GetComponents(_modules);
        BaseInputModule? found = null;
        for (var i = 0; i < _modules.Count && found is null; i++)
        {
            if (_modules[i].IsActiveAndEnabled && _modules[i].IsModuleSupported())
                found = _modules[i];
        }
        _modules.Clear();
        return found;
    }

    protected override Component Clone()
    {
        var copy = (EventSystem)base.Clone();
        copy._selected = null;
        copy._dummyData = null;
        copy._selecting = false;
        copy.CurrentInputModule = null;
        copy._modules = [];
        return copy;
    }

    internal static void Reset() => s_systems.Clear();
}
