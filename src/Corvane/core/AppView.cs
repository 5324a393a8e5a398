using Corvane.Engine;

namespace Corvane;

/// <summary>
/// The loading view on "LoadingPanel": follows the start-up pipeline's notifications.
/// Drawing the lines and the tip arrives with the UI components; until then it keeps the
/// last text and the error tip's state.
/// </summary>
public sealed class AppView : View
{
    private string message = "";
    private Transform? LoadingPanel;
    private GameObject? _tipGo;

    public string Text => message;

    public static List<NotiConst> MessageList => new()
    {
        NotiConst.Message, NotiConst.Error, NotiConst.Download, NotiConst.Progress,
    };

    protected override void Awake()
    {
        RemoveMessage(this, MessageList);
        RegisterMessage(this, MessageList);
        LoadingPanel = GameObject.Find("Canvas/Windows/LoadingPanel")?.Transform;
        _tipGo = LoadingPanel?.Find("Tip")?.GameObject;
    }

    public override void OnMessage(IMessage message)
    {
        var text = message.Body?.ToString() ?? "";
        switch (message.Name)
        {
            case NotiConst.Message:
            case NotiConst.Download:
                this.message = text;
                break;
            case NotiConst.Error:
                UpdateError(text);
                break;
            case NotiConst.Progress:
                this.message = text;
                break;
        }
    }

    private void UpdateError(string data)
    {
        message = data;
        if (string.IsNullOrEmpty(data)) return;
        _tipGo?.SetActive(true);
    }
}
