/*
 * Turns notifications from the controller into changes on the loading panel's widgets. Awake
 * registers for four kinds and looks the widgets up once; after that OnMessage turns each body
 * into text, which is kept in _message, and hands errors and progress to their own update methods.
 * A widget may be missing, so each write checks for null first.
 */
using System.Globalization;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane;

/// <summary>
/// The loading view on "LoadingPanel": shows the start-up pipeline's status line, percentage and bar,
/// and its error tip with a restart and a quit button. It never hides the panel.
/// </summary>
[NotSceneComponent("the facade adds it to \"LoadingPanel\" at start")]
public sealed class AppView : View
{
    private const string PanelPath = "Canvas/Windows/LoadingPanel";

    private string _message = "";
    private Transform? _loadingPanel;
    private Text? _desc;
    private Text? _progress;
    private Slider? _bar;
    private GameObject? _tipGo;
    private Text? _tipDesTex;
    private Text? _tipBtnTex;

    /// <summary>The last notification text received.</summary>
    public string Message => _message;

    public static List<NotiConst> MessageList => [NotiConst.Message, NotiConst.Error, NotiConst.Download, NotiConst.Progress];

    protected override void Awake()
    {
        RemoveMessage(this, MessageList);
        RegisterMessage(this, MessageList);

        // The parts are found from this path, not from the object holding the component; if the
        // path finds nothing, they all stay null and only _message changes.
        _loadingPanel = GameObject.Find(PanelPath)?.Transform;
        _desc = Part<Text>("Desc");
        _bar = Part<Slider>("Slider");
        _progress = Part<Text>("Progress");
        _tipGo = _loadingPanel?.Find("Tip")?.GameObject;
        _tipDesTex = Part<Text>("Tip/TipTex");
        _tipBtnTex = Part<Text>("Tip/CancelBtn/Text");
        Part<Button>("Tip/ConfirmBtn")?.OnClick.AddListener(OnConfirm);
        Part<Button>("Tip/CancelBtn")?.OnClick.AddListener(OnCancel);
    }

    private T? Part<T>(string path) where T : Component => _loadingPanel?.Find(path)?.GameObject.GetComponent<T>();

    public override void OnMessage(IMessage message)
    {
        // A null body becomes empty text, which clears the percentage for Error and shows a bare
        // "%" for Progress.
        var text = message.Body?.ToString() ?? "";
        switch (message.Name)
        {
            case NotiConst.Message:
                _message = text;
                if (_desc != null) _desc.Value = text;
                break;
            case NotiConst.Error:
                UpdateError(text);
                break;
            case NotiConst.Download:
                // Download text is only stored; the status line keeps its last Message text.
                _message = text;
                break;
            case NotiConst.Progress:
                UpdateProgress(text);
                break;
        }
    }

    public void UpdateError(string data)
    {
        _message = data;
        // An empty error blanks the percentage but leaves a tip that is already showing.
        if (string.IsNullOrEmpty(data))
        {
            if (_progress != null) _progress.Value = "";
            return;
        }
        ShowErrorTip(data);
    }

    public void ShowErrorTip(string str)
    {
        if (_tipDesTex != null) _tipDesTex.Value = str;
        if (_tipBtnTex != null) _tipBtnTex.Value = "退出游戏";
        _tipGo?.SetActive(true);
    }

    public void UpdateProgress(string data)
    {
        _message = data;
        if (_progress != null) _progress.Value = data + "%";
        // The invariant culture reads a dot as the decimal separator on any device: "50" sets the
        // bar to 0.5. Text that isn't a number still reaches the label, but the bar stays put.
        if (_bar != null && float.TryParse(data, NumberStyles.Float, CultureInfo.InvariantCulture, out var percent))
            _bar.Value = percent / 100f;
    }

    private static void OnConfirm() => Util.Shutdown();

    private static void OnCancel() => Application.Quit();
}
