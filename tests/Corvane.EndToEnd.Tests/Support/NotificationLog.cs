namespace Corvane.EndToEnd.Tests.Support;

/// <summary>A view registered with the controller beside the loading view: keeps every notification in order.</summary>
public sealed class NotificationLog : IView
{
    public static readonly NotiConst[] AllKinds = [NotiConst.Message, NotiConst.Error, NotiConst.Download, NotiConst.Progress];

    private readonly List<(NotiConst Kind, string Text)> _entries = [];

    public IReadOnlyList<(NotiConst Kind, string Text)> Entries => _entries;

    /// <summary>The first error that opens the tip (an empty one only clears the percentage line).</summary>
    public string? Error => _entries.FirstOrDefault(e => e.Kind == NotiConst.Error && e.Text.Length > 0).Text;

    public IEnumerable<string> Texts(NotiConst kind) => _entries.Where(e => e.Kind == kind).Select(e => e.Text);

    public void OnMessage(IMessage message) => _entries.Add((message.Name, message.Body?.ToString() ?? ""));
}
