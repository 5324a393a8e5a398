namespace Corvane;

/// <summary>
/// Routes notifications to a registered command or, failing that, to every view listening
/// for the kind, in the order the views were first registered.
/// </summary>
public class Controller : IController
{
    private static volatile IController? s_instance;
    private static readonly object s_staticSyncRoot = new();

    // Views keep their first-registration position even when their list empties, so the
    // order list and the map are kept side by side.
    private Dictionary<NotiConst, CommandFactory> _commandMap = null!;
    private Dictionary<IView, List<NotiConst>> _viewCmdMap = null!;
    private List<IView> _viewOrder = null!;
    private readonly object _syncRoot;

    protected Controller()
    {
        _syncRoot = new object();
        InitializeController();
    }

    public static IController Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            lock (s_staticSyncRoot)
            {
                s_instance ??= new Controller();
            }
            return s_instance;
        }
    }

    protected virtual void InitializeController()
    {
        _commandMap = new Dictionary<NotiConst, CommandFactory>();
        _viewCmdMap = new Dictionary<IView, List<NotiConst>>(ReferenceEqualityComparer.Instance);
        _viewOrder = new List<IView>();
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        CommandFactory? command = null;
        List<IView>? views = null;
        lock (_syncRoot)
        {
            if (!_commandMap.TryGetValue(message.Name, out command))
            {
                foreach (var view in _viewOrder)
                {
                    if (_viewCmdMap[view].Contains(message.Name))
                        (views ??= new List<IView>()).Add(view);
                }
            }
        }

        // Receivers run outside the lock so they may register, remove or send from OnMessage.
        if (command != null)
        {
            if (command() is ICommand instance) instance.Execute(message);
            return;
        }
        if (views == null) return;
        foreach (var view in views) view.OnMessage(message);
    }

    public virtual void RegisterCommand(NotiConst messageName, CommandFactory commandClass)
    {
        lock (_syncRoot) _commandMap[messageName] = commandClass;
    }

    public virtual void RegisterViewCommand(IView view, NotiConst[] commandNames)
    {
        lock (_syncRoot)
        {
            if (!_viewCmdMap.TryGetValue(view, out var list))
            {
                _viewCmdMap[view] = new List<NotiConst>(commandNames);
                _viewOrder.Add(view);
                return;
            }
            foreach (var name in commandNames)
            {
                if (!list.Contains(name)) list.Add(name);
            }
        }
    }

    public virtual bool HasCommand(NotiConst messageName)
    {
        lock (_syncRoot) return _commandMap.ContainsKey(messageName);
    }

    public virtual void RemoveCommand(NotiConst messageName)
    {
        lock (_syncRoot) _commandMap.Remove(messageName);
    }

    public virtual void RemoveViewCommand(IView view, NotiConst[] commandNames)
    {
        lock (_syncRoot)
        {
            if (!_viewCmdMap.TryGetValue(view, out var list)) return;
            foreach (var name in commandNames) list.Remove(name);
        }
    }

    public virtual void ClearAllCommands()
    {
        lock (_syncRoot)
        {
            foreach (var list in _viewCmdMap.Values) list.Clear();
            _viewCmdMap.Clear();
            _viewOrder.Clear();
            _commandMap.Clear();
        }
    }
}

/// <summary>Base of command classes; does nothing by itself.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message) { }
}
