namespace Corvane;

public class Message : IMessage
{
    private readonly NotiConst m_name;
    private string? m_type;
    private object? m_body;

    public Message(NotiConst name) : this(name, null, null) { }

    public Message(NotiConst name, object? body) : this(name, body, null) { }

    public Message(NotiConst name, object? body, string? type)
    {
        m_name = name;
        m_body = body;
        m_type = type;
    }

    public virtual NotiConst Name => m_name;

    public virtual object? Body
    {
        get => m_body;
        set => m_body = value;
    }

    public virtual string? Type
    {
        get => m_type;
        set => m_type = value;
    }

    public override string ToString() =>
        "Notification Name: " + m_name
        + "\nBody:" + (m_body?.ToString() ?? "null")
        + "\nType:" + (m_type ?? "null");
}
