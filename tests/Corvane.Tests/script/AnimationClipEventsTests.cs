/*
 * Runs the whole path from a bundled animation clip to a Lua callback. The clip is written as JSON
 * into a bundle before the resource manager starts, then loaded and given to an Animator. A script
 * registers a callback through AnimationClipTriggerListener, and stepping the host plays the clip
 * past its events. The outcome is read from the Lua global calls and from the object's position.
 */
using Corvane.Engine;
using Corvane.Engine.Animation;
using Corvane.Engine.Assets;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Script;

public sealed class AnimationClipEventsTests : IDisposable
{
    private readonly ResourceFixture _res = new();

    public void Dispose() => _res.Dispose();

    [Fact]
    public void A_clip_from_a_bundle_drives_the_listener_and_its_script_callback()
    {
        _res.Bundle("anims.assetbundle").Add("attack", AssetKind.AnimationClip, ResourceFixture.Text("""
            { "length": 1,
              "curves": [ { "property": "localPosition", "channel": "x", "keys": [[0, 0], [1, 2]] } ],
              "events": [
                { "time": 0.2, "function": "OnUserEvent" },
                { "time": 0.4, "function": "OnUserEvent_Int", "int": 3 },
                { "time": 0.6, "function": "OnUserEvent_Float", "float": 0.5 },
                { "time": 0.8, "function": "OnUserEvent_String", "string": "hit" } ] }
            """));
        _res.Start().LoadAssetBundleSync("anims");
        var clip = _res.Manager.LoadAssetSyncFromBundle<AnimationClip>("anims", "attack")!;
        var hero = new GameObject("hero");
        var animator = hero.AddComponent<Animator>();
        animator.AddClip(clip);
        using (var globals = _res.Lua.GetLuaState()!.GetTable("_G")!)
            globals["hero"] = hero;
        // select('#', ...) counts the arguments really passed, so the event without a value
        // records "me" and not "me,nil".
        _res.Lua.DoString("""
            calls = {}
            me = { tag = 'me' }
            AnimationClipTriggerListener.GetListener(hero):AddEventListener(function(self, ...)
                local parts = { self.tag }
                for i = 1, select('#', ...) do parts[#parts + 1] = tostring(select(i, ...)) end
                calls[#calls + 1] = table.concat(parts, ',')
            end, me)
            """);

        animator.Play("attack");
        // The last event is at 0.8 and the x curve reaches 2 only at time 1, so these steps must
        // carry playback to the clip's end.
        _res.Host.Host.Step(40);

        Assert.Equal("me|me,3|me,0.5|me,hit", _res.Lua.GetLuaState()!.DoString("return table.concat(calls, '|')")![0]);
        Assert.Equal(2f, hero.Transform.LocalPosition.X);
        Assert.DoesNotContain(_res.Logs, l => l.Contains("no component of the object has it", StringComparison.Ordinal));
    }
}
