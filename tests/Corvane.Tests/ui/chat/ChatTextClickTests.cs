/*
 * Clicks on chat texts and checks which link number reaches the script callback and whether the
 * click goes on to what lies behind. Stage lays the text over an image that counts clicks, inside
 * a holder that counts them too, and steps two frames so that the links have their rects. ClickAt
 * then aims at the middle of such a rect. Link numbers start at 1, and 0 reports a click outside
 * the links. The camera tests check how a screen point becomes a point in the text.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;

namespace Corvane.Tests.UI.Chat;

public sealed class ChatTextClickTests : IDisposable
{
    private readonly ChatStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>A chat text over an image "behind" (inside "holder", which counts clicks too), both at the screen's centre.</summary>
    private (FrameChatText Chat, ClickCounter Behind, ClickCounter Holder) Stage(string markup, Vector2 size, bool withCallback = true)
    {
        // Made before the chat text, which as a later child of the canvas lies on top and is hit
        // first. At 700 × 700 it covers the whole text, so a click that is passed on has something
        // to land on.
        var holder = _stage.Rect("holder", new Vector2(700, 700));
        var holderClicks = holder.GameObject.AddComponent<ClickCounter>();
        var behind = new GameObject("behind").AddComponent<RectTransform>();
        behind.SetParent(holder, worldPositionStays: false);
        behind.SizeDelta = new Vector2(700, 700);
        behind.GameObject.AddComponent<Image>();
        var behindClicks = behind.GameObject.AddComponent<ClickCounter>();
        var chat = _stage.Chat<FrameChatText>(size);
        chat.text = markup;
        if (withCallback)
            chat.AddClick(_stage.Recorder(), null);
        _stage.Host.Step(2);
        return (chat, behindClicks, holderClicks);
    }

    /// <summary>
    /// The rect is in the text's own coordinates, whose origin is the screen's centre because Stage
    /// puts the text there. A rect centred on (20, 10) is therefore clicked at (380, 650).
    /// </summary>
    private void ClickAt(FrameChatText chat, Engine.UI.Rect local) => _stage.Pointer.Click(ChatStage.Screen(local.Center));

    [Fact]
    public void A_click_reports_the_links_number_on_either_of_its_lines_and_0_outside_every_link()
    {
        var (chat, _, _) = Stage("<a>one</a> and then <a>a link that wraps</a>", new Vector2(220, 300));
        // A width of 220 makes the second link wrap, so it has one rect on each of its two lines,
        // and both must report 2.
        var second = chat.Links![1];
        Assert.Equal(2, second.Rects.Count);

        ClickAt(chat, chat.Links![0].Rects[0]);
        ClickAt(chat, second.Rects[0]);
        ClickAt(chat, second.Rects[1]);
        // The point is within the 220 × 300 text, which reaches from -110 to 110 and from -150 to
        // 150, but below its lines, so the callback gets 0.
        _stage.Pointer.Click(ChatStage.Screen(new Vector2(100, -140)));

        Assert.Equal("1|2|2|0", _stage.Clicks());
    }

    [Fact]
    public void An_empty_link_counts_in_the_numbering_but_is_never_hit()
    {
        // The empty link is number 1 although it has no rect, so the visible one reports 2.
        var (chat, _, _) = Stage("<a></a>x <a>here</a>", new Vector2(400, 100));
        Assert.Empty(chat.Links![0].Rects);

        ClickAt(chat, chat.Links![1].Rects[0]);

        Assert.Equal("2", _stage.Clicks());
    }

    [Fact]
    public void The_self_object_comes_before_the_number()
    {
        var (chat, _, _) = Stage("<a>here</a>", new Vector2(400, 100), withCallback: false);
        _stage.Lua.DoString("me = { tag = 'me' } function __withSelf(self, n) clicks[#clicks + 1] = self.tag .. n end");
        // The second argument is kept and passed ahead of the number, so the script joins "me" and
        // 1 to "me1".
        chat.AddClick(_stage.Lua.GetFunction("__withSelf"), _stage.Lua.GetLuaState()!.DoString("return me")![0]);

        ClickAt(chat, chat.Links![0].Rects[0]);

        Assert.Equal("me1", _stage.Clicks());
    }

    /// <summary>
    /// With pass-through the image behind gets the click whether or not a callback is set, and a
    /// callback still gets its 0. Without pass-through the callback alone is told. The holder stays
    /// at 0 in each case, so the click neither climbs to the parent nor goes to further hits.
    /// </summary>
    [Theory]
    [InlineData(true, true, "0", 1)]
    [InlineData(true, false, "", 1)]
    [InlineData(false, true, "0", 0)]
    public void With_pass_through_a_click_outside_the_links_goes_to_the_second_hit_only(bool passRaycast, bool withCallback, string clicks, int behindClicks)
    {
        var (chat, behind, holder) = Stage("<a>here</a>", new Vector2(400, 100), withCallback);
        chat.passRaycast = passRaycast;

        _stage.Pointer.Click(ChatStage.Screen(new Vector2(150, -40)));

        Assert.Equal(clicks, _stage.Clicks());
        Assert.Equal(behindClicks, behind.Clicks);
        Assert.Equal(0, holder.Clicks);
    }

    [Fact]
    public void A_click_on_a_link_is_not_passed_on()
    {
        var (chat, behind, _) = Stage("<a>here</a>", new Vector2(400, 100));
        // Switched on so that the 0 behind comes from hitting the link and not from pass-through
        // being off.
        chat.passRaycast = true;

        ClickAt(chat, chat.Links![0].Rects[0]);

        Assert.Equal("1", _stage.Clicks());
        Assert.Equal(0, behind.Clicks);
    }

    [Fact]
    public void A_point_that_cannot_be_converted_is_logged_and_the_click_dropped()
    {
        var (chat, behind, _) = Stage("<a>here</a>", new Vector2(400, 100));
        chat.passRaycast = true;
        TagRegistry.Register("GuiCamera");
        var camera = new GameObject("GuiCamera") { Tag = "GuiCamera" }.AddComponent<Camera>();
        _stage.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _stage.Canvas.WorldCamera = camera;
        // Seen edge on, the text's plane meets no ray from the camera.
        chat.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // The handler is called directly, because a pointer click cannot be relied on to hit a
        // text seen edge on.
        chat.OnPointerClick(new PointerEventData(_stage.Events) { Position = ChatStage.Centre });

        Assert.Equal(1, _stage.Count("OnPointerClick Exception, can not convert screen point to ui point"));
        // Dropped means that nothing follows: the callback does not even get a 0, and the image
        // behind gets no click although pass-through is on.
        Assert.Equal("", _stage.Clicks());
        Assert.Equal(0, behind.Clicks);
    }

    [Fact]
    public void Through_a_camera_canvas_the_ui_camera_converts_the_point()
    {
        TagRegistry.Register("GuiCamera");
        var camera = new GameObject("GuiCamera") { Tag = "GuiCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        // Half of the screen's height of 1280 is 640, so one unit spans one pixel and
        // ChatStage.Screen's plain offset from the centre still finds the link.
        camera.OrthographicSize = 640f;
        camera.Transform.Position = new Vector3(0, 0, -100);
        _stage.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _stage.Canvas.WorldCamera = camera;
        var (chat, _, _) = Stage("x <a>here</a>", new Vector2(400, 100));
        Assert.Same(camera, FrameChatText.Camera);

        ClickAt(chat, chat.Links![0].Rects[0]);

        Assert.Equal("1", _stage.Clicks());
    }

    [Fact]
    public void On_an_overlay_canvas_the_point_is_converted_without_the_ui_camera_even_when_there_is_one()
    {
        TagRegistry.Register("GuiCamera");
        var camera = new GameObject("GuiCamera") { Tag = "GuiCamera" }.AddComponent<Camera>();
        camera.Orthographic = true;
        // With this camera the 1280 pixels would span just 10 units, so a point converted through
        // it would land far from the link and report 0.
        camera.OrthographicSize = 5f;
        var (chat, _, _) = Stage("x <a>here</a>", new Vector2(400, 100));
        Assert.Same(camera, FrameChatText.Camera);

        ClickAt(chat, chat.Links![0].Rects[0]);

        Assert.Equal("1", _stage.Clicks());
    }

    [Fact]
    public void In_a_scene_without_the_ui_cameras_tag_there_is_no_camera_and_it_is_looked_up_again_later()
    {
        // An unregistered tag gives null and not an error. That null is not kept, since the camera
        // is found once the tag and an object exist, and a destroyed camera is not returned
        // either.
        Assert.False(TagRegistry.IsRegistered("GuiCamera"));
        Assert.Null(ChatText.Camera);

        TagRegistry.Register("GuiCamera");
        var camera = new GameObject("GuiCamera") { Tag = "GuiCamera" }.AddComponent<Camera>();
        Assert.Same(camera, ChatText.Camera);

        EngineObject.DestroyImmediate(camera.GameObject);
        Assert.Null(ChatText.Camera);
    }

    [Fact]
    public void A_new_callback_replaces_and_releases_the_old_one()
    {
        var (chat, _, _) = Stage("<a>here</a>", new Vector2(400, 100));
        var old = _stage.Lua.GetFunction("__record")!;
        _stage.Lua.DoString("function __other(n) clicks[#clicks + 1] = 'other' .. n end");

        // Stage has already set the recorder, so a callback that was added rather than replaced
        // would leave a "1" in the clicks as well.
        chat.AddClick(_stage.Lua.GetFunction("__other"), null);
        ClickAt(chat, chat.Links![0].Rects[0]);

        Assert.Equal("other1", _stage.Clicks());
        // Disposed after the chat text has let go of the old callback; a throw here would fail the
        // test.
        old.Dispose();
    }

    /// <summary>
    /// Counts the clicks delivered to its own object, which lets a test tell the image behind from
    /// its parent.
    /// </summary>
    [NotSceneComponent("a test probe")]
    private sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
