/*
 * Drives a SpineController on a small test skeleton, partly from C# and partly from Lua, and
 * checks playback, listeners, materials and logged failures. SpineStage supplies the hero, the
 * script globals spine and me, and record, which makes a Lua function that notes its name and
 * arguments when called. Calls returns those notes in order, joined by a bar, so one string shows
 * what fired, how often and in which order. Frames last 1/30 s, and the attack animation is 0.5 s
 * long with its event at 0.25 s.
 */
using Corvane.Engine;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;
using Corvane.Scripting;

namespace Corvane.Tests.Anim;

public sealed class SpineControllerTests : IDisposable
{
    private readonly SpineStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_looping_animation_never_calls_its_completion_function()
    {
        _stage.Run("spine:SetAnimation('idle', true, record('done'))");

        // One hundred frames are over 3 s, which leaves time for the loop to come round, and still
        // no call may be recorded.
        _stage.Step(100);

        Assert.Equal("", _stage.Calls());
        Assert.True(_stage.Controller.IsLoop());
    }

    [Fact]
    public void Of_two_one_shots_set_in_a_row_only_the_second_calls_its_function()
    {
        _stage.Run("spine:SetAnimation('attack', false, record('first'))");
        // Twelve frames are 0.4 s, so the first attack is 0.1 s short of its end when the second
        // replaces it.
        _stage.Step(12);

        // The first attack reaches its end at 0.5 s while it blends out under the second.
        _stage.Run("spine:SetAnimation('attack', false, record('second'), me)");
        _stage.Step(40);

        Assert.Equal("second me", _stage.Calls());
    }

    [Fact]
    public void Set_without_a_frame_between_only_the_second_one_shot_plays()
    {
        // Both calls run in one chunk with no frame between them, so the first entry is replaced
        // before it has advanced. Its function must be dropped as well, not called as if it had
        // finished.
        _stage.Run("spine:SetAnimation('attack', false, record('first')) spine:SetAnimation('attack', false, record('second'))");

        _stage.Step(40);

        Assert.Equal("second", _stage.Calls());
    }

    [Fact]
    public void A_one_shot_calls_its_function_once_when_it_ends_while_current()
    {
        _stage.Run("spine:SetAnimation('attack', false, record('done'))");
        // Ten frames are 0.33 s, still before the end at 0.5 s, so a call here would come too
        // early.
        _stage.Step(10);
        Assert.Equal("", _stage.Calls());

        _stage.Step(40);

        Assert.Equal("done", _stage.Calls());
        // A finished one-shot stays the current animation, so its name alone does not tell whether
        // it is still moving.
        Assert.Equal("attack", _stage.Controller.GetAnimation());
    }

    [Fact]
    public void Nothing_playing_gives_minus_one_no_name_and_no_loop()
    {
        Assert.Equal(-1d, _stage.Eval("spine:GetCurrentTime()"));
        Assert.Null(_stage.Eval("spine:GetAnimation()"));
        Assert.Equal(false, _stage.Eval("spine:IsLoop()"));
        // With nothing playing there is no entry to change, so this only has to return without an
        // exception.
        _stage.Controller.SetLoop(true);
        _stage.Controller.SetAnimation("walk", false);
        _stage.Step(3);
        _stage.Controller.ClearAnimation(2);

        // Clearing must lead back to the same -1 as before anything was played, and not leave the
        // last time reached.
        Assert.Equal(-1f, _stage.Controller.GetCurrentTime());
    }

    [Fact]
    public void Seeking_with_skip_passes_over_the_events_of_the_span_and_relaying_starts_there()
    {
        _stage.Run("spine:AddEventListener(record('event'))");
        _stage.Controller.SetAnimation("idle", true);
        _stage.Step();

        // Idle has an event before 0.7 s, the one with value 4 in the listener replacement test.
        // With skip set, the jump over it must not report it.
        _stage.Controller.JumpToTime(0.7f, true);
        _stage.Step();
        Assert.Equal("", _stage.Calls());
        // Starting at 0.2 s puts the event at 0.25 s still ahead. Two frames reach about 0.267 s,
        // so exactly this event is heard.
        _stage.Controller.RelayAnimation("attack", 0.2f, false, null);
        _stage.Step(2);

        Assert.Equal("event 7", _stage.Calls());
        Assert.Equal("attack", _stage.Controller.GetAnimation());
        Assert.True(_stage.Controller.GetCurrentTime() > 0.2f);
    }

    [Fact]
    public void A_bone_the_skeleton_lacks_changes_nothing_and_a_known_one_is_hidden_and_shown_by_its_scale()
    {
        // The skeleton has no bone called tail. The call must neither throw nor touch another
        // bone, which the last assertion covers by checking the scale of the rest.
        _stage.Controller.SetBoneActive("tail", false);
        _stage.Controller.SetBoneActive("arm", false);
        var arm = _stage.Controller.Sk!.FindBone("arm")!;
        Assert.Equal((0f, 0f), (arm.ScaleX, arm.ScaleY));
        _stage.Controller.SetBoneActive("arm", true);

        Assert.Equal((1f, 1f), (arm.ScaleX, arm.ScaleY));
        Assert.All(_stage.Controller.Sk!.Bones.Where(b => b.Data.Name != "arm"), b => Assert.Equal(1f, b.ScaleX));
    }

    [Fact]
    public void An_override_index_past_the_renderers_materials_is_logged_with_the_index()
    {
        // The stage's renderer has a single material, so index 1 is the first one out of range.
        // The call is logged and leaves no entry in the override table.
        _stage.Controller.OverrideMaterial(1, new Material(_stage.Base));

        Assert.Equal(1, _stage.Count("SpineController SetMaterial failed, index is out of range:1"));
        Assert.Empty(_stage.Animation.CustomMaterialOverride);
    }

    [Fact]
    public void Overrides_key_on_the_base_material_the_second_replaces_the_first_and_null_shows_the_base_again()
    {
        var red = new Material(_stage.Base) { Name = "red" };
        var blue = new Material(_stage.Base) { Name = "blue" };
        // The texture is set after red and blue were built from the base. Finding it on blue later
        // therefore shows that the override takes over the base's texture when it is applied.
        _stage.Base.MainTexture = new Texture2D(4, 4);

        _stage.Controller.OverrideMaterial(red);
        // The renderer's material is read only after a frame, since the override is picked up when
        // the skeleton is drawn.
        _stage.Step();
        Assert.Same(red, _stage.Renderer.SharedMaterial);
        _stage.Controller.OverrideMaterial(0, blue);
        _stage.Step();
        Assert.Same(blue, _stage.Renderer.SharedMaterial);
        // One key remains after two overrides: the form without an index and the form with index 0
        // address the same base material, so blue replaces red.
        Assert.Equal([_stage.Base], _stage.Animation.CustomMaterialOverride.Keys);
        Assert.Same(_stage.Base.MainTexture, blue.MainTexture);
        _stage.Controller.OverrideMaterial(0, null);
        _stage.Step();

        Assert.Same(_stage.Base, _stage.Renderer.SharedMaterial);
    }

    [Fact]
    public void Removing_an_override_before_any_was_set_is_logged()
    {
        // Passing null removes an override, which needs a known base material. None has been
        // recorded yet, so the call ends in this log line.
        _stage.Controller.OverrideMaterial(0, null);

        Assert.Equal(1, _stage.Count("SpineController SetMaterial failed, not found base materials"));
    }

    [Fact]
    public void Gray_draws_a_private_copy_and_switches_its_shader_between_the_two_skeleton_shaders()
    {
        _stage.Controller.Gray(true);
        _stage.Step();
        var special = _stage.Renderer.SharedMaterial!;
        // The base material may be shared with other renderers, so graying must work on a copy;
        // otherwise they would turn gray too.
        Assert.NotSame(_stage.Base, special);
        Assert.Equal("Test/" + SpineController.GrayShaderName, special.Shader.Name);
        _stage.Controller.Gray(false);
        _stage.Step();

        // Turning gray off keeps the copy and only changes its shader, so switching back and forth
        // does not create a new material.
        Assert.Same(special, _stage.Renderer.SharedMaterial);
        Assert.Equal("Test/" + SpineController.NormalShaderName, special.Shader.Name);
        Assert.NotEqual("Test/" + SpineController.GrayShaderName, _stage.Base.Shader.Name);
    }

    [Fact]
    public void A_second_event_listener_replaces_the_first_which_is_released()
    {
        var first = _stage.Function("record('first')");
        _stage.Controller.AddEventListener(first);
        _stage.Run("spine:AddEventListener(record('second'), me)");

        _stage.Controller.SetAnimation("idle", true);
        _stage.Step(20);

        // The controller owns the Lua function it was given and must release it when another takes
        // its place, or the reference would stay held in the Lua state.
        Assert.False(first.IsAlive);
        // The note consists of the recorded name, the object passed at registration and the
        // event's value, in that order.
        Assert.Equal("second me 4", _stage.Calls());
    }

    [Fact]
    public void Start_and_complete_listeners_hear_only_current_entries()
    {
        _stage.Run("spine:AddStartListener(record('start')) spine:AddCompleteListener(record('complete'))");

        _stage.Run("spine:AddEventListener(record('event'))");
        _stage.Controller.SetAnimation("attack", false);
        // Six frames are 0.2 s, just before the attack's event at 0.25 s, so walk takes over with
        // both the event and the end still to come.
        _stage.Step(6);
        _stage.Controller.SetAnimation("walk", false);
        _stage.Step(40);

        // Attack fired its hit at 0.25 s and ended at 0.5 s while walk had replaced it: neither is reported.
        Assert.Equal("start|start|complete", _stage.Calls());
    }

    [Theory]
    [InlineData("spine:AddStartListener(nil)", "AddStartListener failed,func is null")]
    [InlineData("spine:AddCompleteListener(nil)", "AddCompleteListener failed,func is null")]
    [InlineData("spine:AddEventListener(nil)", "AddEventListener failed,func is null")]
    [InlineData("spine:SetAnimation('', true)", "SpineController SetAnimation failed, name is null or empty")]
    public void Unusable_arguments_log_their_line_and_keep_what_was_there(string call, string message)
    {
        // The listeners are in place before the unusable call. The full sequence at the end then
        // shows that a nil function or an empty name neither removed nor replaced one of them.
        _stage.Run("spine:AddStartListener(record('start')) spine:AddCompleteListener(record('complete')) spine:AddEventListener(record('event'))");

        _stage.Run(call);
        _stage.Controller.SetAnimation("attack", false);
        _stage.Step(30);

        Assert.Equal(1, _stage.Count(message));
        Assert.Equal("start|event 7|complete", _stage.Calls());
    }

    [Fact]
    public void Without_a_skeleton_animation_setting_an_animation_is_logged_with_its_name()
    {
        // This object has no skeleton animation, so there is no state to set the animation on. The
        // call must log the requested name, and reading the time must still work.
        var bare = new GameObject("bare").AddComponent<SpineController>();

        bare.SetAnimation("walk", true);

        Assert.Equal(1, _stage.Count("SpineController SetAnimation failed, invalid state , name:walk"));
        Assert.Equal(-1f, bare.GetCurrentTime());
    }

    [Fact]
    public void Appearance_and_time_scale_go_to_the_skeleton_the_renderer_and_the_animation()
    {
        _stage.Run("spine:SetFlipX(true) spine:SetSkeletonAlpha(0.25) spine:SetSortingOrder(7) spine:SetTimeScale(2)");

        Assert.True(_stage.Controller.Sk!.FlipX);
        Assert.Equal(0.25d, (double)_stage.Eval("spine:GetSkeletonAlpha()")!, 1e-6);
        Assert.Equal(7, _stage.Renderer.SortingOrder);
        Assert.Equal(2d, _stage.Eval("spine:GetTimeScale()"));
        Assert.Equal(true, _stage.Eval("spine:IsFlipX()"));
        _stage.Controller.SetAnimation("walk", false);
        // Three frames at time scale 2 give 3/30 * 2 = 0.2 s of animation time.
        _stage.Step(3);
        Assert.Equal(0.2f, _stage.Controller.GetCurrentTime(), 1e-3f);
        // Tracks must be the very list of the animation state, not a copy, so that readers see
        // later changes.
        Assert.Same(_stage.Controller.Tracks, _stage.Animation.AnimationState!.Tracks);
        Assert.Same(_stage.Animation, _stage.Eval("spine.Sa"));
    }

    [Fact]
    public void Separator_parts_take_their_sorting_orders_from_a_script_list_in_order()
    {
        var separator = _stage.Hero.AddComponent<SkeletonRenderSeparator>();
        // One separator slot cuts the skeleton into two parts, which is why the script lists hold
        // two orders.
        separator.SetSeparatorSlots(["body"]);

        _stage.Run("spine:SetSeparatorSortingOrder({ 5, 9 })");
        Assert.Equal([5, 9], separator.PartsRenderers.Select(r => r.SortingOrder));
        // While the separator is disabled a new list must be ignored, so the orders stay at 5 and
        // 9.
        separator.Enabled = false;
        _stage.Run("spine:SetSeparatorSortingOrder({ 1, 2 })");

        Assert.Equal([5, 9], separator.PartsRenderers.Select(r => r.SortingOrder));
    }

    [Fact]
    public void Setup_pose_undoes_the_animated_pose()
    {
        _stage.Controller.SetAnimation("walk", false);
        _stage.Step(15);
        // Checks that walk really moved the root bone; without this the final comparison with 0
        // would hold even if SetupPose did nothing.
        Assert.NotEqual(0f, _stage.Controller.Sk!.FindBone("root")!.X);

        _stage.Controller.SetupPose();

        Assert.Equal(0f, _stage.Controller.Sk!.FindBone("root")!.X);
    }

    [Fact]
    public void Destroying_the_controller_releases_its_listeners()
    {
        var func = _stage.Function("record('start')");
        _stage.Controller.AddStartListener(func);

        // Destroys only the component, so the skeleton animation lives on and can still raise
        // events. Starting walk directly on its state shows that the controller has unsubscribed
        // and does not call a released function.
        GameObject.DestroyImmediate(_stage.Controller);
        _stage.Animation.AnimationState!.SetAnimation(0, "walk", false);
        _stage.Step();

        Assert.False(func.IsAlive);
        Assert.Equal("", _stage.Calls());
    }

    [Fact]
    public void Overloads_no_form_takes_raise_the_binding_error()
    {
        // No overload accepts an empty argument list. The binding must raise an error in the
        // script instead of picking one with default values.
        var error = Assert.Throws<ScriptException>(() => _stage.Run("spine:SetAnimation()"));

        Assert.Contains("invalid arguments to method: SpineController.SetAnimation", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Fading_the_skeleton_starts_from_its_alpha_and_a_missing_animation_is_logged()
    {
        _stage.Controller.SetSkeletonAlpha(0.8f);

        var tween = LuaTween.FadeOutSpine(_stage.Hero.Transform, 0f, 0.5f, null);
        _stage.Step(30);
        // A transform without a skeleton animation gives no tween: the result is null and one line
        // is logged.
        var missing = LuaTween.FadeOutSpine(new GameObject("plain").Transform, 0f, 1f, null);

        Assert.NotNull(tween);
        Assert.Equal(0f, _stage.Controller.GetSkeletonAlpha());
        Assert.Null(missing);
        Assert.Equal(1, _stage.Count("LuaTween.FadeOutSpine failed, not found 'skeletonAnimation'"));
        // Looks at the built mesh as well, because the alpha has to reach the drawn vertices and
        // not just the value the controller reports.
        Assert.All(_stage.Hero.GetComponent<MeshFilter>()!.SharedMesh!.DrawVertices, v => Assert.Equal(0, v.Color.A));
    }
}
