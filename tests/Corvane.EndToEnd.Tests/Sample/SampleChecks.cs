using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.Engine.UI;

namespace Corvane.EndToEnd.Tests.Sample;

/// <summary>What the bag and the chat must show, checked the same way by every journey through them.</summary>
internal static class SampleChecks
{
    // 10 000 items in a recycling list: only the rows in view exist, the first row shows the first item, the
    // jump to the end shows the last and the jump back the first again. Every row, the ones made for the jump
    // included, fades out at the list's top and bottom edges.
    public static void AssertTheBagListsItsItems(SamplePlay play)
    {
        var host = play.Host;
        var items = SamplePlay.Window("BagPanel").Transform.Find("Items")!;
        var content = items.Find("Content")!;
        string RowName(int row) => content.GetChild(row).Find("Name")!.GameObject.GetComponent<Engine.UI.Text>()!.Value;
        var scroller = items.GameObject.GetComponent<Runtimes.RecyclingList.RecyclingScroller>()!;
        // The bag starts its list in its "Start", before its first frame.
        host.StepUntil(() => scroller.DataCount > 0);
        Assert.Equal(10_000, scroller.DataCount);
        Assert.InRange(content.ChildCount, 6, 9);
        Assert.Equal("剑 #1", RowName(0));

        List<string> Shown() => [.. Enumerable.Range(0, content.ChildCount).Where(i => content.GetChild(i).GameObject.ActiveSelf).Select(RowName)];

        play.Click("EndBtn");
        Assert.InRange(content.ChildCount, 6, 9);
        Assert.Contains("宝石 #10000", Shown());
        Assert.DoesNotContain("剑 #1", Shown());

        play.Click("TopBtn");
        Assert.InRange(content.ChildCount, 6, 9);
        Assert.Contains("剑 #1", Shown());

        var fade = items.GameObject.GetComponent<GradientMask>()!.Material;
        Assert.NotNull(fade);
        var rows = new List<MaskableGraphic>();
        content.GameObject.GetComponentsInChildren(rows, includeInactive: true);
        Assert.NotEmpty(rows);
        Assert.All(rows, graphic => Assert.Same(fade, graphic.Material));
    }

    // The message of the day: emoji 3 and 4 (animated) and 1, and two links; the first, "公告", opens the notice
    // over the chat.
    public static void AssertTheChatShowsTheMotdAndItsLinksOpen(SamplePlay play)
    {
        var host = play.Host;
        var chat = SamplePlay.Control<FrameChatText>("ChatExPanel/Box/Chat/Text");
        host.StepUntil(() => chat.Emojis is { Count: >= 3 } emojis && emojis.All(e => e.Node is not null) && chat.Links is { Count: 2 });
        Assert.Equal([3, 4, 1], chat.Emojis!.Select(e => e.Id).Take(3));
        Assert.Equal(["公告", "背包"], chat.Links!.Select(l => l.Text));
        Assert.All(chat.Links!, l => Assert.Equal(l.Rects.Count, l.Nodes.Count));
        var heart = chat.Emojis![0].Node!.Image;
        var shown = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            host.StepWithSockets();
            shown.Add(heart.Sprite!.Name);
        }
        Assert.Equal(["heart_0", "heart_1", "heart_2"], shown.Order(StringComparer.Ordinal));

        play.Touch.Click(RectTransformUtility.WorldToScreenPoint(null, chat.RectTransform.TransformPoint(ToVector3(chat.Links![0].Rects[0].Center))));
        play.WaitForPopup("NoticeExPanel");
        // Over the chat, not under it.
        var pops = SamplePlay.Panels.Pops!;
        Assert.True(pops.Find("NoticeExPanel")!.SiblingIndex > pops.Find("ChatExPanel")!.SiblingIndex);
        play.Click("NoticeExPanel/Box/CloseBtn");
        play.WaitForPopup("NoticeExPanel", shown: false);
        Assert.True(SamplePlay.PopupShown("ChatExPanel"));
    }

    public static void AssertATypedEmoticonIsSentAndComesBack(SamplePlay play, string account)
    {
        var host = play.Host;
        var chat = SamplePlay.Control<FrameChatText>("ChatExPanel/Box/Chat/Text");
        var emojisBefore = chat.Emojis!.Count;
        play.Type("ChatExPanel/Box/Input", "\U0001F601 你好");
        var input = SamplePlay.Control<ChatInputField>("ChatExPanel/Box/Input");
        Assert.Equal("<e=>1</e> 你好", input.Text);
        Assert.Equal(1, input.Label!.GetComponent<ChatText>()!.Emojis![0].Id);

        play.Click("ChatExPanel/Box/SendBtn");
        host.StepUntil(() => SamplePlay.ChatLines().Contains(account + ": <e>1</e> 你好"));
        Assert.Equal("", input.Text);
        host.StepUntil(() => chat.Emojis is { } emojis && emojis.Count == emojisBefore + 1 && emojis.All(e => e.Node is not null));
    }

    private static System.Numerics.Vector3 ToVector3(System.Numerics.Vector2 point) => new(point, 0f);
}
