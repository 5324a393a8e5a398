namespace Corvane;

/// <summary>
/// Routes notifications to a registered command or, failing that, to every view listening
/// for the kind, in the order the views were first registered.
/// </summary>
public class Controller : IController
{
    private static volatile IController? m_instance;
    private static readonly object m_staticSyncRoot = new();

    // Views keep their first-registration position even when their list empties, so the
    // order list and the map are kept side by side.
    private Dictionary<NotiConst, CommandFactory> m_commandMap = null!;
    private Dictionary<IView, List<NotiConst>> m_viewCmdMap = null!;
    private List<IView> m_viewOrder = null!;
    private readonly object m_syncRoot;

    protected Controller()
    {
        m_syncRoot = new object();
        InitializeController();
    }

    public static IController Instance
    {
        get
        {
            if (m_instance != null) return m_instance;
            lock (m_staticSyncRoot)
            {
                m_instance ??= new Controller();
            }
            return m_instance;
        }
    }

    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<NotiConst, CommandFactory>();
        m_viewCmdMap = new Dictionary<IView, List<NotiConst>>(ReferenceEqualityComparer.Instance);
        m_viewOrder = new List<IView>();
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        CommandFactory? command = null;
        List<IView>? views = null;
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(message.Name, out command))
            {
                foreach (var view in m_viewOrder)
                {
                    if (m_viewCmdMap[view].Contains(message.Name))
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
        lock (m_syncRoot) m_commandMap[messageName] = commandClass;
    }

    public virtual void RegisterViewCommand(IView view, NotiConst[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var list))
            {
                m_viewCmdMap[view] = new List<NotiConst>(commandNames);
                m_viewOrder.Add(view);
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
        lock (m_syncRoot) return m_commandMap.ContainsKey(messageName);
    }

    public virtual void RemoveCommand(NotiConst messageName)
    {
        lock (m_syncRoot) m_commandMap.Remove(messageName);
    }

    public virtual void RemoveViewCommand(IView view, NotiConst[] commandNames)
    {
        lock (m_syncRoot)
        {
            if (!m_viewCmdMap.TryGetValue(view, out var list)) return;
            foreach (var name in commandNames) list.Remove(name);
        }
    }

    public virtual void ClearAllCommands()
    {
        lock (m_syncRoot)
        {
            foreach (var list in m_viewCmdMap.Values) list.Clear();
            m_viewCmdMap.Clear();
            m_viewOrder.Clear();
            m_commandMap.Clear();
        }
    }
}

/// <summary>Base of command classes; does nothing by itself.</summary>
public class ControllerCommand : ICommand
{
    public virtual void Execute(IMessage message) { }
}
