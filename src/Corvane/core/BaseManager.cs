using Corvane.Engine;
using Corvane.Scripting;

namespace Corvane;

/// <summary>Base of every manager and view: cached access to the facade and the managers.</summary>
[NotSceneComponent("a base of the managers and views, never placed on its own")]
[ScriptClass("", Order = ScriptOrder.BaseManager)]
public class BaseManager : Behaviour
{
    private AppFacade? _facade;
    private LuaManager? _luaMgr;
    private ResourceManager? _resMgr;
    private NetworkManager? _netMgr;
    private SoundManager? _soundMgr;

    protected AppFacade facade => _facade ??= AppFacade.Me;

    [ScriptIgnore]
    public LuaManager? LuaManager => Cached(ref _luaMgr, ManagerName.Lua);
    [ScriptIgnore]
    public ResourceManager? ResManager => Cached(ref _resMgr, ManagerName.Resource);
    [ScriptIgnore]
    public NetworkManager? NetManager => Cached(ref _netMgr, ManagerName.Network);
    [ScriptIgnore]
    public SoundManager? SoundManager => Cached(ref _soundMgr, ManagerName.Sound);

    // A null result is cached too; the next read looks again because null is never alive.
    private T? Cached<T>(ref T? cache, string name) where T : Component
    {
        if (EngineObject.IsNullOrDead(cache)) cache = facade.GetManager<T>(name);
        return cache;
    }

    protected void RegisterMessage(IView view, List<NotiConst>? messages)
    {
        if (messages == null || messages.Count == 0) return;
        Controller.Instance.RegisterViewCommand(view, messages.ToArray());
    }

    protected void RemoveMessage(IView view, List<NotiConst>? messages)
    {
        if (messages == null || messages.Count == 0) return;
        Controller.Instance.RemoveViewCommand(view, messages.ToArray());
    }
}

/// <summary>Base of the six managers.</summary>
[NotSceneComponent("a base of the managers and views, never placed on its own")]
[ScriptClass("", Order = ScriptOrder.Manager)]
public class Manager : BaseManager, IManager
{
}

/// <summary>Base of views that receive loading notifications.</summary>
[NotSceneComponent("a base of the managers and views, never placed on its own")]
[ScriptClass("", Order = ScriptOrder.View)]
public class View : BaseManager, IView
{
    public virtual void OnMessage(IMessage message) { }
}
