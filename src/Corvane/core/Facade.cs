using Corvane.Engine;

namespace Corvane;

/// <summary>
/// The manager registry and the route to the notification controller. The registry and the
/// root are static so every facade instance sees the same managers. Main thread only.
/// </summary>
public class Facade
{
    private const string RootName = "GameRoot";

    private IController? m_controller;
    private static GameObject? m_GameManager;
    private static readonly Dictionary<string, object> m_Managers = new();

    protected Facade()
    {
        InitFramework();
    }

    protected virtual void InitFramework()
    {
        m_controller ??= Corvane.Controller.Instance;
    }

    public GameObject? AppGameRoot
    {
        get
        {
            if (EngineObject.IsNullOrDead(m_GameManager)) m_GameManager = GameObject.Find(RootName);
            return m_GameManager;
        }
    }

    public virtual void RegisterCommand(NotiConst commandName, CommandFactory commandClass) =>
        m_controller!.RegisterCommand(commandName, commandClass);

    public virtual void RemoveCommand(NotiConst commandName) => m_controller!.RemoveCommand(commandName);

    public virtual bool HasCommand(NotiConst commandName) => m_controller!.HasCommand(commandName);

    public void RegisterMultiCommand(CommandFactory commandClass, params NotiConst[] commandNames)
    {
        foreach (var name in commandNames) RegisterCommand(name, commandClass);
    }

    public void RemoveMultiCommand(params NotiConst[] commandNames)
    {
        foreach (var name in commandNames) RemoveCommand(name);
    }

    public void SendMessageCommand(NotiConst message, object? body = null) =>
        m_controller!.ExecuteCommand(new Message(message, body));

    public void AddManager(string typeName, object obj) => m_Managers.TryAdd(typeName, obj);

    /// <summary>
    /// Returns the registered manager, or adds a new <typeparamref name="T"/> to the root,
    /// registers it and returns null. The new component's creation hook runs before this returns.
    /// </summary>
    public T? AddManager<T>(string typeName) where T : Component, new()
    {
        if (m_Managers.TryGetValue(typeName, out var existing)) return (T)existing;
        var root = AppGameRoot
            ?? throw new InvalidOperationException("AddManager<" + typeof(T).Name + ">: no \"" + RootName + "\" object in the scene");
        m_Managers.Add(typeName, root.AddComponent<T>());
        return null;
    }

    public T? GetManager<T>(string typeName) where T : class =>
        m_Managers.TryGetValue(typeName, out var manager) ? (T)manager : null;

    public void RemoveManager(string typeName)
    {
        if (!m_Managers.Remove(typeName, out var manager)) return;
        if (manager is Component component) EngineObject.Destroy(component);
    }

    public void Clear()
    {
        m_controller!.ClearAllCommands();
        m_Managers.Clear();
        m_GameManager = null;
    }
}
