using Corvane.Engine;

namespace Corvane;

/// <summary>
/// The manager registry and the route to the notification controller. The registry and the
/// root are static so every facade instance sees the same managers. Main thread only.
/// </summary>
public class Facade
{
    private const string RootName = "GameRoot";

    private IController? _controller;
    private static GameObject? s_gameManager;
    private static readonly Dictionary<string, object> s_managers = new();

    protected Facade()
    {
        InitFramework();
    }

    protected virtual void InitFramework()
    {
        _controller ??= Corvane.Controller.Instance;
    }

    public GameObject? AppGameRoot
    {
        get
        {
            if (EngineObject.IsNullOrDead(s_gameManager)) s_gameManager = GameObject.Find(RootName);
            return s_gameManager;
        }
    }

    public virtual void RegisterCommand(NotiConst commandName, CommandFactory commandClass) =>
        _controller!.RegisterCommand(commandName, commandClass);

    public virtual void RemoveCommand(NotiConst commandName) => _controller!.RemoveCommand(commandName);

    public virtual bool HasCommand(NotiConst commandName) => _controller!.HasCommand(commandName);

    public void RegisterMultiCommand(CommandFactory commandClass, params NotiConst[] commandNames)
    {
        foreach (var name in commandNames) RegisterCommand(name, commandClass);
    }

    public void RemoveMultiCommand(params NotiConst[] commandNames)
    {
        foreach (var name in commandNames) RemoveCommand(name);
    }

    public void SendMessageCommand(NotiConst message, object? body = null) =>
        _controller!.ExecuteCommand(new Message(message, body));

    public void AddManager(string typeName, object obj) => s_managers.TryAdd(typeName, obj);

    /// <summary>
    /// Returns the registered manager, or adds a new <typeparamref name="T"/> to the root,
    /// registers it and returns null. The new component's creation hook runs before this returns.
    /// </summary>
    public T? AddManager<T>(string typeName) where T : Component, new()
    {
        if (s_managers.TryGetValue(typeName, out var existing)) return (T)existing;
        var root = AppGameRoot
            ?? throw new InvalidOperationException("AddManager<" + typeof(T).Name + ">: no \"" + RootName + "\" object in the scene");
        s_managers.Add(typeName, root.AddComponent<T>());
        return null;
    }

    public T? GetManager<T>(string typeName) where T : class =>
        s_managers.TryGetValue(typeName, out var manager) ? (T)manager : null;

    public void RemoveManager(string typeName)
    {
        if (!s_managers.Remove(typeName, out var manager)) return;
        if (manager is Component component) EngineObject.Destroy(component);
    }

    public void Clear()
    {
        _controller!.ClearAllCommands();
        s_managers.Clear();
        s_gameManager = null;
    }
}
