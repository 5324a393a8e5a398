/*
 * Runs the sample's Lua hero script against its own asset files and checks position, animation,
 * shader and alpha after a number of frames. The constructor does the shared set-up in a fixed
 * order: fill the bundles, start the resources, write the scripts, start Lua, then spawn the hero.
 * It leaves marker, hero and spine as Lua globals. The tests then give orders through Hero,
 * advance the host with Step and read the outcome with Eval, which uses the same Lua state.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Rendering;
using Corvane.Runtimes.Skeleton;
using Corvane.Tests.Resources;

namespace Corvane.Tests.Anim;

/// <summary>The sample's lua/Hero.lua driving the sample's hero files, packed into real bundles.</summary>
public sealed class SampleHeroScriptTests : IDisposable
{
    private readonly ResourceFixture _res = new();
    private readonly GameObject _marker = new("marker");

    public SampleHeroScriptTests()
    {
        HostComponents.Register();
        var sample = Path.Combine(Repository(), "samples", "demo");
        string Asset(string path) => Path.Combine(sample, "assets", path);
        var shaders = _res.Bundle("sharedshaders.assetbundle");
        // The shaders get a bundle of their own, which the hero bundle names when it is created
        // below.
        foreach (var name in new[] { SpineController.NormalShaderName, SpineController.GrayShaderName })
            shaders.Add(name, AssetKind.Shader, File.ReadAllBytes(Asset($"sharedshaders/{name}.shader.glsl")));
        var hero = _res.Bundle("hero.assetbundle", "sharedshaders.assetbundle");
        // The skeleton and the material share the name hero, so the asset kind is what tells them
        // apart.
        hero.Add("hero", SkeletonDataAsset.Kind, File.ReadAllBytes(Asset("hero/hero.skel.json")));
        hero.Add("hero_atlas", AssetKind.Texture2D, File.ReadAllBytes(Asset("hero/hero_atlas.png")));
        hero.Add("hero", AssetKind.Material, File.ReadAllBytes(Asset("hero/hero.mat.json")));
        hero.Add("Hero", AssetKind.GameObject, File.ReadAllBytes(Asset("hero/Hero.prefab.json")));
        _res.Start();
        foreach (var script in new[] { "Log.lua", "Hero.lua" })
            _res.Host.WriteScript(script, File.ReadAllText(Path.Combine(sample, "lua", script)));
        // This entry script loads Hero and defines an empty Main, so nothing moves the hero until
        // a test asks for it.
        _res.Host.WriteScript("Main.lua", "require 'Hero' function Main() end");
        _res.Lua.InitStart();
        _marker.Transform.LocalPosition = new Vector3(2, 0, 0);
        // Holds the Lua globals table only until the constructor ends; marker stays in the Lua
        // state after this reference is disposed.
        using var globals = _res.Lua.GetLuaState()!.GetTable("_G")!;
        globals["marker"] = _marker.Transform;
        // Must come after InitStart, because Hero exists only once Main.lua has run its require.
        _res.Lua.DoString("hero = Hero.Spawn() spine = hero:GetComponent('SpineController')");
    }

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Gives the first returned value. A Lua nil and a chunk without results can both come back as
    /// null.
    /// </summary>
    private object? Eval(string expression) => _res.Lua.GetLuaState()!.DoString("return " + expression)?[0];

    private void Step(int frames) => _res.Host.Host.Step(frames);

    /// <summary>
    /// Climbs from the test output folder until it finds Corvane.sln, so the sample is found
    /// whatever the build folder's depth. At the root of the drive GetDirectoryName returns null,
    /// which becomes the exception.
    /// </summary>
    private static string Repository()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Corvane.sln")))
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("no Corvane.sln above the tests");
        return folder;
    }

    [Fact]
    public void The_hero_walks_to_the_marker_at_constant_speed_then_idles()
    {
        _res.Lua.DoString("Hero.WalkTo(marker, 1, function() arrived = true end)");
        Step(15);
        Assert.Equal("walk", Eval("spine:GetAnimation()"));
        // The braces collect the returned coordinates in a table and [1] picks x. Half of the 1 s
        // walk to x = 2 gives 1; the tolerance is less than one frame's step of 2/30.
        Assert.Equal(1d, (double)Eval("({ LuaTools.GetLocalPosition(hero.Transform) })[1]")!, 0.05);

        Step(20);

        Assert.Equal(true, Eval("arrived"));
        Assert.Equal("idle", Eval("spine:GetAnimation()"));
        Assert.Equal(2d, (double)Eval("({ LuaTools.GetLocalPosition(hero.Transform) })[1]")!, 1e-4);
    }

    [Fact]
    public void An_attack_swings_once_and_goes_back_to_idle()
    {
        // Hits and completions are counted separately, because the swing must land once and also
        // finish once. OnHit is set before the attack starts so that the hit is not missed.
        _res.Lua.DoString("hits = 0 Hero.OnHit = function() hits = hits + 1 end Hero.Attack(function() attacked = (attacked or 0) + 1 end)");
        Step(5);
        Assert.Equal("attack", Eval("spine:GetAnimation()"));

        Step(30);

        Assert.Equal(1d, Eval("attacked"));
        Assert.Equal("idle", Eval("spine:GetAnimation()"));
        Assert.Equal(1d, Eval("hits"));
    }

    [Fact]
    public void Defeat_turns_the_hero_gray_and_half_fades_it()
    {
        _res.Lua.DoString("Hero.Defeat()");
        Step(30);

        var hero = (GameObject)Eval("hero")!;
        Assert.Equal(SpineController.GrayShaderName, hero.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        Assert.Equal(0.5d, (double)Eval("spine:GetSkeletonAlpha()")!, 1e-4);
        // No animation is current after a defeat, which is why the revive test also checks that
        // idle is playing again.
        Assert.Null(Eval("spine:GetAnimation()"));
    }

    [Fact]
    public void Revive_after_a_defeat_colours_shows_and_idles_the_hero_again()
    {
        _res.Lua.DoString("Hero.Defeat()");
        Step(30);
        _res.Lua.DoString("Hero.Revive()");
        // Two frames are enough here, so shader, alpha and animation must be restored at once, not
        // faded back.
        Step(2);

        var hero = (GameObject)Eval("hero")!;
        Assert.Equal(SpineController.NormalShaderName, hero.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
        Assert.Equal(1d, (double)Eval("spine:GetSkeletonAlpha()")!, 1e-4);
        Assert.Equal("idle", Eval("spine:GetAnimation()"));
    }

    [Fact]
    public void Walking_straight_up_or_down_keeps_the_way_the_hero_faced()
    {
        _res.Lua.DoString("Hero.WalkTo(marker, 0.2)");
        Step(10);
        // Walking back from x = 2 to 0 flips the hero. The flipped state is needed for the last
        // step: a hero that had kept the default facing could not show that it was preserved.
        _res.Lua.DoString("LuaTools.SetLocalPosition(marker, 0, 0, 0) Hero.WalkTo(marker, 0.2)");
        Step(10);
        Assert.Equal(true, Eval("spine:IsFlipX()"));
        // The target differs only in y, so there is no horizontal direction to take a facing from,
        // and the flip must stay true.
        _res.Lua.DoString("LuaTools.SetLocalPosition(marker, 0, -3, 0) Hero.WalkTo(marker, 0.2)");
        Step(10);

        Assert.Equal(true, Eval("spine:IsFlipX()"));
    }
}
