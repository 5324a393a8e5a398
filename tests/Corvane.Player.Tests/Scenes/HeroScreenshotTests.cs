/*
 * Checks by pixel that a skeletal character moves and changes colour as it should in a real
 * window. Each test calls Open once, which builds the engine, packs the hero's files into bundles
 * and returns the controller. It then alternates Step, which advances time by a thirtieth of a
 * second per frame, with Capture, which saves what the window shows. Both use the fields that Open
 * fills, so Open has to come first; Dispose releases them and clears process-wide state.
 */
using System.Numerics;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Format;
using Corvane.Engine.Loop;
using Corvane.Engine.Raylib;
using Corvane.Engine.Raylib.Rendering;
using Corvane.Engine.Rendering;
using Corvane.Player.Tests.Support;
using Corvane.Runtimes.Skeleton;
using Corvane.TestSupport.Display;
using Corvane.TestSupport.Processes;
using static Corvane.Player.Tests.Support.ScreenCapture;

namespace Corvane.Player.Tests.Scenes;

/// <summary>
/// The sample's hero (its own skeleton, atlas, material and template, packed into real bundles) drawn in a
/// real window by an orthographic camera: 240 pixels per unit, the hero's root one unit below the centre.
/// </summary>
public sealed class HeroScreenshotTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// The window's height spans four world units, so one unit is 960 / 4 = 240 pixels. The camera
    /// size and the regions the tests sample all derive from this, which keeps them in step.
    /// </summary>
    private const float PixelsPerUnit = Height / 4f;
    private static readonly (byte, byte, byte) Boot = (70, 50, 40);

    private readonly TempDirectory _temp = new();
    private RaylibPlatform? _platform;
    private RaylibRenderBackend? _renderer;
    private EngineLoop? _loop;
    /// <summary>
    /// Counts the captures of one test; it prefixes the file names, so the first walk picture is
    /// 01-walk-0.1.png and the files sort in the order taken.
    /// </summary>
    private int _shots;

    /// <summary>
    /// The null checks matter when Open throws halfway, as later fields are then still unset. The
    /// renderer goes before the platform it was drawing for, and the folder holding the bundles
    /// goes last.
    /// </summary>
    public void Dispose()
    {
        ProcessState.ResetAll();
        _renderer?.Dispose();
        _platform?.Dispose();
        _temp.Dispose();
    }

    private SpineController Open()
    {
        // Engine state is shared across the process, so it is cleared here as well as in Dispose,
        // before anything new is registered.
        ProcessState.ResetAll();
        _platform = new RaylibPlatform(Width, Height);
        _renderer = new RaylibRenderBackend();
        // A stepped clock makes each frame count as 1/30 s however long it really takes, so a
        // frame count maps exactly to an animation time.
        _loop = new EngineLoop(_platform, FrameClock.Stepped(1f / 30f));
        _platform.RenderPass = _renderer;
        Graphics.Use(_loop, _renderer, drawnByPlatform: true);
        HostComponents.Register();

        var assets = Repository.Path("samples", "demo", "assets");
        var shaders = new BundleWriter("sharedshaders.assetbundle");
        // The shader names double as asset names in the bundle; the gray test looks its shader up
        // again by the same constant.
        foreach (var name in new[] { SpineController.NormalShaderName, SpineController.GrayShaderName })
            shaders.Add(name, AssetKind.Shader, File.ReadAllBytes(Path.Combine(assets, "sharedshaders", name + ".shader.glsl")));
        var hero = new BundleWriter("hero.assetbundle");
        // The skeleton and the material share the name "hero" and are told apart by their kind;
        // the template is "Hero", with a capital.
        hero.Add("hero", SkeletonDataAsset.Kind, File.ReadAllBytes(Path.Combine(assets, "hero", "hero.skel.json")));
        hero.Add("hero_atlas", AssetKind.Texture2D, File.ReadAllBytes(Path.Combine(assets, "hero", "hero_atlas.png")));
        hero.Add("hero", AssetKind.Material, File.ReadAllBytes(Path.Combine(assets, "hero", "hero.mat.json")));
        hero.Add("Hero", AssetKind.GameObject, File.ReadAllBytes(Path.Combine(assets, "hero", "Hero.prefab.json")));
        // Both bundles go through a file on disk and are loaded before the template is
        // instantiated below, the shaders ahead of the hero.
        foreach (var writer in new[] { shaders, hero })
        {
            var path = _temp.Combine(writer.BundleName);
            File.WriteAllBytes(path, writer.ToArray());
            AssetBundle.LoadFromFile(path);
        }

        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // Half the visible height in world units: 960 / 2 / 240 = 2.
        camera.OrthographicSize = Height / 2f / PixelsPerUnit;
        camera.BackgroundColor = new Color(0.1f, 0.12f, 0.15f, 1f);
        camera.Transform.Position = new Vector3(0, 0, -10);
        var actor = GameObject.Instantiate(AssetBundle.FindLoaded("hero")!.LoadAsset<GameObject>("Hero")!);
        // One unit down puts the root at row 480 + 240 = 720, the row that the feet and body
        // regions are measured from.
        actor.Transform.Position = new Vector3(0, -1, 0);
        return actor.GetComponent<SpineController>()!;
    }

    private ScreenCapture Capture(string name)
    {
        var path = _temp.Combine("shots", $"{++_shots:D2}-{name}.png");
        return ScreenCapture.Take(_platform!, path);
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            _loop!.RunFrame();
    }

    // The band the feet swing through: about a unit below the hip, the root's row.
    private static readonly PixelRect Feet = PixelRect.Centred(Width / 2f, Height / 2f + PixelsPerUnit - 25, 240, 30);

    /// <summary>
    /// Averages the column of each matching pixel, which gives the horizontal centre of a shape:
    /// matches in columns 260, 261 and 265 give 262. Returns null when nothing matches, so a
    /// missing shape is not mistaken for one at column 0.
    /// </summary>
    private static float? MeanColumn(ScreenCapture shot, PixelRect region, Func<(byte R, byte G, byte B), bool> match)
    {
        var (sum, count) = (0L, 0);
        for (var y = region.Y; y < region.Y + region.Height; y++)
        {
            for (var x = region.X; x < region.X + region.Width; x++)
            {
                if (match(shot.PixelAt(x, y)))
                    (sum, count) = (sum + x, count + 1);
            }
        }
        return count == 0 ? null : (float)sum / count;
    }

    [DisplayFact]
    public void The_walk_swings_the_front_boot_back_and_forth_as_its_keys_say()
    {
        var hero = Open();
        hero.SetAnimation("walk", true);
        // The front leg hangs from 6 skeleton units right of the hip, at 0.02 units each.
        var rest = Width / 2f + 6 * 0.02f * PixelsPerUnit;
        var boots = new List<float?>();

        // 0.1 s (front leg at -12.5 degrees: foot behind), 0.3 s (+12.5: ahead), 0.6 s (0: under the hip).
        foreach (var (frames, name) in new[] { (3, "walk-0.1"), (6, "walk-0.3"), (9, "walk-0.6") })
        {
            // The frame counts add up: 3, then 3 + 6 = 9, then 9 + 9 = 18 frames, which at 1/30 s
            // each are 0.1, 0.3 and 0.6 s.
            Step(frames);
            var shot = Capture(name);
            boots.Add(MeanColumn(shot, Feet, p => Near(p, Boot, 8)));
            shot.Require(boots[^1] is not null, $"no front boot drawn in the feet band at {name}", new Expected(Feet, Boot));
        }

        // Offsets from the leg's resting column, 270 + 6 * 0.02 * 240 = 298.8; negative is left of
        // it, positive right.
        var (behind, ahead, under) = (boots[0]!.Value - rest, boots[1]!.Value - rest, boots[2]!.Value - rest);
        Assert.True(behind < -8f, $"at 0.1 s the front boot is {behind:F1} px from the leg's column; the leg is turned back");
        Assert.True(ahead > 8f, $"at 0.3 s the front boot is {ahead:F1} px from the leg's column; the leg is turned forward");
        // The hanging boot is compared with the smaller of the two swings, not with a fixed
        // distance, so it need only be nearer the column than either extreme.
        Assert.True(Math.Abs(under) < Math.Min(-behind, ahead), $"at 0.6 s the front boot is {under:F1} px from the leg's column; the leg hangs straight");
    }

    [DisplayFact]
    public void Gray_tint_takes_the_colour_out_of_the_hero()
    {
        var hero = Open();
        hero.SetAnimation("idle", true);
        // A 60 by 60 square centred 0.9 units above the root, at row 720 - 216 = 504.
        var body = PixelRect.Centred(Width / 2f, Height / 2f + PixelsPerUnit - 0.9f * PixelsPerUnit, 60, 60);
        static bool Blue((byte R, byte G, byte B) p) => p.B > p.R + 60;
        Step(2);
        var coloured = Capture("colour");
        coloured.Require(coloured.Count(body, Blue) > 200, "the hero's blue tunic is not drawn", new Expected(body, (60, 120, 210)));

        var basis = hero.Sa!.BaseMaterial!;
        // The override is keyed by the base material and holds a new material built from it with
        // only the shader swapped. The coloured capture has to be taken before this point.
        hero.Sa.CustomMaterialOverride[basis] = new Material(basis) { Shader = AssetBundle.FindLoaded("sharedshaders")!.LoadAsset<Shader>(SpineController.GrayShaderName)! };
        Step(2);
        var gray = Capture("gray");

        gray.Require(gray.Count(body, Blue) == 0, "blue is left on the hero with the gray tint on", new Expected(body, (120, 120, 120)));
        // Absence of blue alone would also pass if the hero vanished, so this also asks for over
        // 200 pixels that are bright enough and have red and blue nearly equal.
        gray.Require(gray.Count(body, p => p.R > 60 && Math.Abs(p.R - p.B) < 12) > 200, "the tunic is not drawn in gray", new Expected(body, (120, 120, 120)));
    }
}
