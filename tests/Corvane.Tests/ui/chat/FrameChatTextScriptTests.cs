/*
 * Checks what Lua scripts can reach of FrameChatText and that calls from Lua act on the C#
 * component. The constructor publishes the chat's game object as the global chatObject, from which
 * the scripts fetch the component. Globals set in one DoString call are still there for later
 * ones, so a script can set up chat and Eval can then read it.
 */
using System.Numerics;
using Corvane.Scripting;

namespace Corvane.Tests.UI.Chat;

public sealed class FrameChatTextScriptTests : IDisposable
{
    private readonly ChatStage _stage = new();
    private readonly FrameChatText _chat;

    public FrameChatTextScriptTests()
    {
        _chat = _stage.Chat<FrameChatText>(new Vector2(400, 100));
        // The table handle is disposed at the end of the constructor; the entry written through it
        // stays in the Lua state.
        using var globals = _stage.Lua.GetLuaState()!.GetTable("_G")!;
        globals["chatObject"] = _chat.GameObject;
    }

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// Puts "return" in front, so it takes an expression and not a statement, and gives the first
    /// result, or null if there is no result array.
    /// </summary>
    private object? Eval(string expression) => _stage.Lua.GetLuaState()!.DoString("return " + expression)?[0];

    [Fact]
    public void Scripts_find_the_frame_chat_text_in_module_Chat_and_drive_it()
    {
        _stage.Lua.DoString("""
            chat = chatObject:GetComponent("FrameChatText")
            chat.plain = false
            chat.passRaycast = true
            chat.text = "hi <e>1</e> <a>here</a>"
            chat:AddClick(function(self, n) clicks[#clicks + 1] = self.tag .. n end, { tag = "lobby" })
            """);

        Assert.Equal("table", Eval("type(Chat.FrameChatText)"));
        Assert.Equal(true, Eval("Chat.FrameChatText.op_Equality(chat, chatObject:GetComponent('FrameChatText'))"));
        Assert.Equal("hi <quad size=100> here", Eval("chat.text"));
        Assert.Equal(true, Eval("chat.passRaycast"));
        Assert.Equal(false, Eval("chat.plain"));
        Assert.True(_chat.passRaycast);

        // The link's rectangles come from the mesh build, so the host has to step before there is
        // a place to click.
        _stage.Host.Step(2);
        _stage.Pointer.Click(ChatStage.Screen(_chat.Links![0].Rects[0].Center));
        // The handler gets the table passed along with it as self, and 1 for the link at index 0
        // in C#, hence "lobby1".
        Assert.Equal("lobby1", _stage.Clicks());
    }

    /// <summary>
    /// rawget looks in the class table itself and bypasses metatables, so a name that is only
    /// inherited or resolved on demand counts as not listed.
    /// </summary>
    [Theory]
    [InlineData("AddClick", true)]
    [InlineData("OnPointerUp", true)]
    [InlineData("ParseText", false)]
    [InlineData("ClearElement", false)]
    [InlineData("OnPointerClick", false)]
    [InlineData("Rewrite", false)]
    public void Scripts_see_only_the_listed_functions(string member, bool listed)
    {
        Assert.Equal(listed, Eval($"rawget(Chat.FrameChatText, '{member}') ~= nil"));
    }

    [Theory]
    [InlineData("Emojis")]
    [InlineData("Links")]
    [InlineData("Camera")]
    public void The_records_and_the_camera_are_not_script_variables(string member)
    {
        _stage.Lua.DoString("chat = chatObject:GetComponent('FrameChatText')");
        Assert.Null(Eval($"chat.{member}"));
        // A variable that is bound reads as false, not nil, which shows that the nil above is not
        // a failure of the lookup as a whole.
        Assert.Equal(false, Eval("chat.passRaycast"));
    }

    [Fact]
    public void The_pointer_handlers_are_there_and_do_nothing()
    {
        _stage.Lua.DoString("""
            chat = chatObject:GetComponent("FrameChatText")
            chat:OnPointerDown(nil)
            chat:OnPointerUp(nil)
            """);
        Assert.Equal("", _stage.Clicks());
    }

    [Fact]
    public void A_wrong_argument_list_raises_the_binding_message()
    {
        var error = Assert.Throws<ScriptException>(() => _stage.Lua.DoString("chatObject:GetComponent('FrameChatText'):AddClick(1, 2, 3)"));
        Assert.Contains("invalid arguments to method: Chat.FrameChatText.AddClick", error.Message);
    }
}
