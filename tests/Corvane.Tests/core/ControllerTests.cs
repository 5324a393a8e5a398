/*
 * Checks how the controller routes messages to registered views and commands. Controller.Instance
 * is shared between tests, so its registrations are cleared before and after each one. Views write
 * "name:kind" into a log owned by the test, and commands write to a static list, so the assertions
 * can compare who received what and in which order.
 */
namespace Corvane.Tests.Core;

public sealed class ControllerTests : IDisposable
{
    private readonly IController _controller = Controller.Instance;

    public ControllerTests() => _controller.ClearAllCommands();

    public void Dispose() => _controller.ClearAllCommands();

    private sealed class RecordingView(string name, List<string> log) : IView
    {
        public void OnMessage(IMessage message) => log.Add(name + ":" + message.Name);
    }

    private sealed class RecordingCommand : ICommand
    {
        /// <summary>
        /// The controller gets commands from a factory, so a test holds no instance to ask; a
        /// static list collects the calls instead. It outlives a test and has to be cleared before
        /// use.
        /// </summary>
        public static readonly List<string> Seen = [];

        public void Execute(IMessage message) => Seen.Add("command:" + message.Name);
    }

    [Fact]
    public void A_view_registered_twice_listens_to_the_union_in_first_seen_order()
    {
        var log = new List<string>();
        var view = new RecordingView("v", log);
        _controller.RegisterViewCommand(view, [NotiConst.Message, NotiConst.Error]);
        _controller.RegisterViewCommand(view, [NotiConst.Error, NotiConst.Progress]);

        // One message of each kind goes out, so the log shows which kinds the view holds. Error
        // was registered twice but must arrive once.
        foreach (var kind in Enum.GetValues<NotiConst>()) _controller.ExecuteCommand(new Message(kind));

        Assert.Equal(["v:Message", "v:Error", "v:Progress"], log);

        // Error is held once: removing it once silences it.
        _controller.RemoveViewCommand(view, [NotiConst.Error]);
        log.Clear();
        _controller.ExecuteCommand(new Message(NotiConst.Error));
        Assert.Empty(log);
    }

    [Fact]
    public void Repeats_in_a_first_registration_are_kept()
    {
        var log = new List<string>();
        var view = new RecordingView("v", log);
        // Duplicates are dropped only when a later registration is merged in. A first list is
        // taken as it is, so Error is held twice, and removing it once leaves one that still
        // delivers.
        _controller.RegisterViewCommand(view, [NotiConst.Error, NotiConst.Error]);
        _controller.RemoveViewCommand(view, [NotiConst.Error]);

        _controller.ExecuteCommand(new Message(NotiConst.Error));

        Assert.Equal(["v:Error"], log);
    }

    [Fact]
    public void A_view_emptied_and_registered_again_keeps_its_first_position()
    {
        var log = new List<string>();
        var first = new RecordingView("first", log);
        var second = new RecordingView("second", log);
        _controller.RegisterViewCommand(first, [NotiConst.Message]);
        _controller.RegisterViewCommand(second, [NotiConst.Message]);
        // Removing the last kind leaves the view's place in the order, so registering it again
        // puts it ahead of the second view rather than behind.
        _controller.RemoveViewCommand(first, [NotiConst.Message]);
        _controller.RegisterViewCommand(first, [NotiConst.Message]);

        _controller.ExecuteCommand(new Message(NotiConst.Message));

        Assert.Equal(["first:Message", "second:Message"], log);
    }

    [Fact]
    public void A_command_hides_the_views_listening_to_its_kind()
    {
        var log = new List<string>();
        RecordingCommand.Seen.Clear();
        _controller.RegisterViewCommand(new RecordingView("v", log), [NotiConst.Error, NotiConst.Message]);
        _controller.RegisterCommand(NotiConst.Error, static () => new RecordingCommand());

        // The command takes the Error message and the view is not told, while Message, which has
        // no command, still reaches the view.
        _controller.ExecuteCommand(new Message(NotiConst.Error));
        _controller.ExecuteCommand(new Message(NotiConst.Message));

        Assert.Equal(["command:Error"], RecordingCommand.Seen);
        Assert.Equal(["v:Message"], log);
        Assert.True(_controller.HasCommand(NotiConst.Error));
        _controller.RemoveCommand(NotiConst.Error);
        Assert.False(_controller.HasCommand(NotiConst.Error));
    }

    [Fact]
    public void A_command_object_that_is_no_command_is_dropped_silently()
    {
        var log = new List<string>();
        _controller.RegisterViewCommand(new RecordingView("v", log), [NotiConst.Error]);
        // The registration still counts as a command for Error, so the view stays hidden; the
        // created object is not an ICommand, so nothing runs and nothing is thrown.
        _controller.RegisterCommand(NotiConst.Error, static () => new object());

        _controller.ExecuteCommand(new Message(NotiConst.Error));

        Assert.Empty(log);
    }

    [Fact]
    public void A_receiver_may_register_and_send_from_inside_OnMessage()
    {
        var log = new List<string>();
        var late = new RecordingView("late", log);
        var relay = new RelayView(_controller, late, log);
        _controller.RegisterViewCommand(relay, [NotiConst.Message]);

        // The relay registers another view and sends a second message while this one is still
        // being delivered, so the controller must cope with its registrations changing
        // mid-delivery. The late view listens to Progress only and so sees just the nested
        // message.
        _controller.ExecuteCommand(new Message(NotiConst.Message));

        Assert.Equal(["relay:Message", "late:Progress"], log);
    }

    private sealed class RelayView(IController controller, IView late, List<string> log) : IView
    {
        public void OnMessage(IMessage message)
        {
            log.Add("relay:" + message.Name);
            controller.RegisterViewCommand(late, [NotiConst.Progress]);
            controller.ExecuteCommand(new Message(NotiConst.Progress));
        }
    }

    [Theory]
    [InlineData(NotiConst.Error, null, null, "Notification Name: Error\nBody:null\nType:null")]
    [InlineData(NotiConst.Progress, "37.50", null, "Notification Name: Progress\nBody:37.50\nType:null")]
    [InlineData(NotiConst.Message, "更新完成", "t", "Notification Name: Message\nBody:更新完成\nType:t")]
    public void Message_text_names_the_kind_body_and_type(NotiConst kind, string? body, string? type, string expected)
    {
        // A null body or type is written out as the word "null", and the body text is kept as
        // given, so "37.50" keeps its last zero.
        Assert.Equal(expected, new Message(kind, body, type).ToString());
        Assert.Equal(3, expected.Split('\n').Length);
    }
}
