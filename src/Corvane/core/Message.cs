/*
 * Carries a notification's name, body and type; the name is fixed at construction, while the other
 * two stay writable for whoever holds the message.
 */
namespace Corvane;

public class Message : IMessage
{
    private readonly NotiConst _name;
    private string? _type;
    private object? _body;

    public Message(NotiConst name) : this(name, null, null) { }

    public Message(NotiConst name, object? body) : this(name, body, null) { }

    public Message(NotiConst name, object? body, string? type)
    {
        _name = name;
        _body = body;
        _type = type;
    }

    public virtual NotiConst Name => _name;

    public virtual object? Body
    {
        get => _body;
        set => _body = value;
    }

    public virtual string? Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>
    /// Reads the fields, so a subclass overriding the virtual properties does not change this text.
    /// </summary>
    public override string ToString() =>
        "Notification Name: " + _name
        + "\nBody:" + (_body?.ToString() ?? "null")
        + "\nType:" + (_type ?? "null");
}
