namespace Corvane;

public interface IMessage
{
    NotiConst Name { get; }
    object? Body { get; set; }
    string? Type { get; set; }
    string ToString();
}

public interface ICommand
{
    void Execute(IMessage message);
}

public interface IView
{
    void OnMessage(IMessage message);
}

/// <summary>
/// Makes a fresh command object on demand. An object that is not an <see cref="ICommand"/>
/// is dropped by the controller without a report.
/// </summary>
public delegate object CommandFactory();

public interface IController
{
    void RegisterCommand(NotiConst messageName, CommandFactory commandClass);
    void RegisterViewCommand(IView view, NotiConst[] commandNames);
    void ExecuteCommand(IMessage message);
    void RemoveCommand(NotiConst messageName);
    void RemoveViewCommand(IView view, NotiConst[] commandNames);
    bool HasCommand(NotiConst messageName);
    void ClearAllCommands();
}

/// <summary>Marks a manager component.</summary>
public interface IManager
{
}
