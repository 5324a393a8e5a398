/*
 * Builds a running host in which the script calls of the conformance cases have real objects to
 * act on. The constructor loads the panel layers, registers in-memory bundles, adds the managers,
 * starts the scripts and then lets Build create the objects and publish them as script globals.
 * Everything rests on one ResourceFixture, which supplies the host, the script manager, the
 * resource manager and the log, and which Dispose releases. The order matters: globals need a
 * script state, and UI objects need the canvas. Calls alter this state, for instance by making
 * layers or removing script functions, so a used stage differs from a fresh one.
 */
using System.Numerics;
using System.Text;
using Corvane.Engine;
using Corvane.Engine.Assets;
using Corvane.Engine.Audio;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.Testing;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.Runtimes.RecyclingList;
using Corvane.Runtimes.Skeleton;
using Corvane.Runtimes.TileMaps;
using Corvane.Scripting;
using Corvane.Tests.Map;
using Corvane.Tests.Resources;
using Corvane.Tests.UI;
using Corvane.TestSupport.Fixtures;

namespace Corvane.Tests.Script.Binding;

/// <summary>
/// One host with every object the binding's classes work on, each a script global: the managers on "GameRoot"
/// (lua, panels, sound, net, res) over the panel layers; a panel "ShopPanel" with its behaviour (behaviour); a
/// skeleton's controller (spine); a recycling list (list, its cell template "template" and view "cell"); a tile
/// map (map); the small components (particles, listener, polygon, sceneText, tracker, fixer, uiCtrl, receiver,
/// spacing, chat, view); an inactive object with a spare of each manager (game, spareLua, sparePanels, spareSound,
/// spareNet, spareRes); "bare" ones on objects without what they work on (bareSpine, bareList, bareReceiver, bareMap,
/// bareCtrl); plain objects: box (go, tr, rt: image and button), label (a text), slider, cam and camTr, sprite;
/// and host values scripts cannot build: clip, v3 (1, 2, 3), rect, mat, message.
/// </summary>
internal sealed class ConformanceStage : IDisposable
{
    /// <summary>
    /// Names tie the sections together: the slot "body" sits on bone "root" and shows the
    /// attachment "body", which the default skin and the atlas region name too. Renaming one means
    /// renaming the others. The single animation "idle" turns "arm", a child of "root".
    /// </summary>
    private const string Skeleton = """
        {
          "atlas": { "texture": "heroes/atlas", "size": [32, 32], "regions": { "body": [0, 0, 32, 32] } },
          "bones": [ { "name": "root" }, { "name": "arm", "parent": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" } ],
          "skins": { "default": { "body": { "body": {} } } },
          "animations": { "idle": { "bones": { "arm": { "rotate": [[0, 0], [1, 30]] } } } }
        }
        """;

    /// <summary>
    /// Supplies the tables and functions that the host side looks up by name, mostly with empty
    /// bodies. Inside New, the global Scroller or Cell is read when the function runs, after the
    /// table has been assigned, so a table can serve as the __index of its own instances. The 3
    /// cells of size 50 decide the index range that the scroll cases assert, and Network.OnSocket
    /// is the function that one value case removes.
    /// </summary>
    private const string Scripts = """
        Event = { Brocast = function() end }
        Network = { OnSocket = function() end }
        AuxExPanel = { Toast = function() end }
        ShopPanel = {}
        Scroller = { New = function() return setmetatable({}, { __index = Scroller }) end }
        function Scroller:GetNumberOfCells() return 3 end
        function Scroller:GetCellViewSize() return 50 end
        Cell = { New = function() return setmetatable({}, { __index = Cell }) end }
        function Cell:FlushCellView() end
        function Main() end
        function OnEscape() end
        function OnTouch() end
        """;

    /// <summary>
    /// Created before the constructor body runs, which the Lua, Resources and Host properties
    /// depend on. It is the only thing the stage disposes.
    /// </summary>
    private readonly ResourceFixture _res = new();

    /// <summary>
    /// Goes from host to resources, managers, scripts and finally objects; each stage uses what the
    /// one before has set up.
    /// </summary>
    public ConformanceStage()
    {
        HostComponents.Register();
        // Marks the script manager's object before the scene is loaded, because loading would
        // otherwise destroy it. The other managers are added to this same object below and so
        // share its lifetime.
        EngineObject.DontDestroyOnLoad(Lua.GameObject);
        Host.LoadScene(PanelStage.Layers);
        // Registers the bundle contents before the fixture starts; the synchronous loads that
        // follow need both steps done.
        AddBundles();
        _res.Start();
        // Loads the shaders first, since the controllers and the materials of other bundles refer
        // to them by name.
        Resources.LoadAssetBundleSync("sharedshaders");
        // Build takes the "hero" asset out of this bundle, so it has to be loaded by then.
        Resources.LoadAssetBundleSync("heroes");
        var root = Lua.GameObject;
        Panels = root.AddComponent<PanelManager>();
        // Adding the component is not enough: the facade is told about it under its manager name
        // as well, as it is for sound and network below.
        AppFacade.Me.AddManager(ManagerName.Panel, Panels);
        Sound = root.AddComponent<SoundManager>();
        AppFacade.Me.AddManager(ManagerName.Sound, Sound);
        Net = root.AddComponent<NetworkManager>();
        AppFacade.Me.AddManager(ManagerName.Network, Net);
        // The script has to be written before InitStart, which starts the script side, and Build
        // then needs the state that results.
        _res.Host.WriteScript("Main.lua", Scripts);
        Lua.InitStart();

        var events = new GameObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<StandaloneInputModule>();
        // Has to precede Build, since Ui parents its objects to this transform. A scene without
        // "Canvas" fails here with a null reference.
        Canvas = GameObject.Find("Canvas")!.Transform;
        Build();
    }

    public TestHost Host => _res.Host.Host;

    public LuaManager Lua => _res.Lua;

    public ResourceManager Resources => _res.Manager;

    public PanelManager Panels { get; }

    public SoundManager Sound { get; }

    public NetworkManager Net { get; }

    public Transform Canvas { get; }

    /// <summary>
    /// Asks the manager again on each read instead of keeping a copy. The ! has no effect at run
    /// time, so without a state the caller receives null.
    /// </summary>
    public ScriptState State => Lua.GetLuaState()!;

    public IReadOnlyList<string> Logs => _res.Logs;

    public void Step(int frames = 1) => _res.Host.Host.Step(frames);

    /// <summary>
    /// Writes through the script's _G table, so the name becomes visible to any later chunk. The
    /// using releases the table reference after each assignment, while the value stays in the
    /// state.
    /// </summary>
    public void SetGlobal(string name, object? value)
    {
        using var globals = State.GetTable("_G")!;
        globals[name] = value;
    }

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Fills the bundles in memory. Names given after the bundle's own are its dependencies, and
    /// assets refer to one another as "bundle/asset" without the file ending, so the two have to
    /// agree.
    /// </summary>
    private void AddBundles()
    {
        // The controller's shaders are added under its own constants, so a changed constant
        // carries through to the bundle and to the materials below.
        var shaders = _res.Bundle("sharedshaders.assetbundle");
        foreach (var name in new[] { SpineController.GrayShaderName, SpineController.NormalShaderName })
            shaders.Add(name, AssetKind.Shader, ResourceFixture.Shader("Test/" + name));
        shaders.Add("Fog", AssetKind.Shader, MapStage.Shader("Fog", "Default"));
        shaders.Add("FogBlur", AssetKind.Shader, MapStage.Shader("FogBlur", "Horizontal", "Vertical"));
        shaders.Add("FogLerp", AssetKind.Shader, MapStage.Shader("FogLerp", "Default"));
        var materials = _res.Bundle("sharedmats.assetbundle", "sharedshaders.assetbundle");
        // In a $$ string only double braces are filled in and single ones stay as JSON: for "Fog"
        // the text is { "shader": "sharedshaders/Fog" }. Material and shader share a name but are
        // in different bundles.
        foreach (var name in new[] { "Fog", "FogBlur", "FogLerp" })
            materials.Add(name, AssetKind.Material, ResourceFixture.Text($$"""{ "shader": "sharedshaders/{{name}}" }"""));
        materials.Add(LuaTools.GrayMaterialName, AssetKind.Material, ResourceFixture.Text($$"""{ "shader": "sharedshaders/{{SpineController.GrayShaderName}}" }"""));
        _res.Bundle("heroes.assetbundle").Add("hero", SkeletonDataAsset.Kind, ResourceFixture.Text(Skeleton));
        var bag = """{ "name": "BagPanel", "components": [ { "type": "RectTransform" } ] }""";
        _res.Bundle("bag.assetbundle").Add("BagPanel", AssetKind.GameObject, ResourceFixture.Text(bag));
        _res.Bundle("sounds.assetbundle").Add("tap", AssetKind.AudioClip, WavFile.Mono16(new short[800]));
        var icons = _res.Bundle("icons.assetbundle");
        // Texture and sprite are both called "icon" and differ in kind only; the sprite's text
        // points to the texture by that name.
        icons.Add("icon", AssetKind.Texture2D, PngFile.RedOverBlue);
        icons.Add("icon", AssetKind.Sprite, ResourceFixture.Text("""{ "texture": "icon" }"""));
        // Holds a shader and a material, both called "Tint". The material uses a shader from
        // sharedshaders and not the one beside it, hence the dependency.
        var extra = _res.Bundle("extra.assetbundle", "sharedshaders.assetbundle");
        extra.Add("Tint", AssetKind.Shader, ResourceFixture.Shader("Test/Tint"));
        extra.Add("Tint", AssetKind.Material, ResourceFixture.Text($$"""{ "shader": "sharedshaders/{{SpineController.NormalShaderName}}" }"""));
    }

    /// <summary>
    /// Creates the objects and publishes them under the short names the cases use. Components that
    /// a controller works with are added before the controller, and the bare variants get the
    /// controller alone.
    /// </summary>
    private void Build()
    {
        SetGlobal("lua", Lua);
        SetGlobal("panels", Panels);
        SetGlobal("sound", Sound);
        SetGlobal("net", Net);
        SetGlobal("res", Resources);

        var box = Ui("box");
        box.AddComponent<Image>();
        box.AddComponent<Button>();
        SetGlobal("go", box);
        SetGlobal("tr", box.Transform);
        // The same transform goes under two names: Ui gives the box a RectTransform, so it serves
        // calls that want a plain transform and calls that want a rectangle.
        SetGlobal("rt", box.Transform);

        var label = Ui("label");
        var text = label.AddComponent<Text>();
        text.Font = Font.Default;
        label.AddComponent<ContentSizeFitter>();
        SetGlobal("label", label.Transform);

        var slider = Ui("slider");
        slider.AddComponent<Slider>();
        SetGlobal("slider", slider.Transform);

        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        SetGlobal("cam", cam);
        SetGlobal("camTr", cam.Transform);

        var sprite = new GameObject("sprite");
        sprite.AddComponent<SpriteRenderer>();
        SetGlobal("sprite", sprite);

        // The name matches the empty ShopPanel table in Scripts, and the object is placed under
        // the window layer before its behaviour is added.
        var panel = new GameObject("ShopPanel");
        panel.AddComponent<RectTransform>().SetParent(GameObject.Find("Canvas/Windows")!.Transform, worldPositionStays: false);
        SetGlobal("behaviour", panel.AddComponent<LuaBehaviour>());
        var view = new GameObject("view");
        // Takes the first result of the chunk, an empty table. If it were not a table, "as" would
        // pass null, AddView would log invalid arguments and no view would be attached.
        LuaView.AddView(view, State.DoString("return {}")![0] as ScriptTable);
        SetGlobal("view", view.GetComponent<LuaView>());
        // Inactive, so the start-up pipeline does not begin and no spare opens a script state.
        var holder = new GameObject("Holder");
        // Has to come before the AddComponent calls, as components added to an active object would
        // begin their start-up at once.
        holder.SetActive(false);
        SetGlobal("game", holder.AddComponent<GameManager>());
        SetGlobal("spareLua", holder.AddComponent<LuaManager>());
        SetGlobal("sparePanels", holder.AddComponent<PanelManager>());
        SetGlobal("spareSound", holder.AddComponent<SoundManager>());
        SetGlobal("spareNet", holder.AddComponent<NetworkManager>());
        SetGlobal("spareRes", holder.AddComponent<ResourceManager>());

        var hero = new GameObject("hero");
        // Uses a new material made from the default one, so that cases changing the hero's
        // material leave the shared default alone.
        hero.AddComponent<MeshRenderer>().SharedMaterial = new Material(Graphics.DefaultSpriteMaterial);
        hero.AddComponent<SkeletonAnimation>().SkeletonDataAsset = Resources.LoadAssetSyncFromBundle<SkeletonDataAsset>("heroes", "hero");
        SetGlobal("spine", hero.AddComponent<SpineController>());
        SetGlobal("bareSpine", new GameObject("bare").AddComponent<SpineController>());

        BuildList();
        BuildMap();

        var fx = new GameObject("fx");
        fx.AddComponent<ParticleSystem>();
        fx.AddComponent<ParticleSystemRenderer>();
        SetGlobal("particles", fx.AddComponent<ParticleController>());
        SetGlobal("listener", new GameObject("clips").AddComponent<AnimationClipTriggerListener>());
        SetGlobal("polygon", Ui("polygon").AddComponent<PolygonBoundImage>());
        var title = new GameObject("title");
        title.AddComponent<TextMesh>();
        title.AddComponent<MeshRenderer>();
        SetGlobal("sceneText", title.AddComponent<SceneText>());
        SetGlobal("tracker", new GameObject("tracker").AddComponent<SceneTracker>());
        SetGlobal("fixer", new GameObject("fixer").AddComponent<SceneFixer>());
        var icon = Ui("icon");
        icon.AddComponent<Image>();
        SetGlobal("uiCtrl", icon.AddComponent<UIRendererCtrl>());
        SetGlobal("bareCtrl", new GameObject("bareCtrl").AddComponent<UIRendererCtrl>());
        var receiver = Ui("receiver");
        receiver.AddComponent<Image>();
        SetGlobal("receiver", receiver.AddComponent<CanvasReceiver>());
        SetGlobal("bareReceiver", new GameObject("bareReceiver").AddComponent<CanvasReceiver>());
        var spaced = Ui("spaced");
        spaced.AddComponent<Text>().Font = Font.Default;
        SetGlobal("spacing", spaced.AddComponent<TextSpacing>());
        var chat = Ui("chat").AddComponent<FrameChatText>();
        chat.Font = Font.Default;
        SetGlobal("chat", chat);

        // 1000 samples in one channel at a rate of 1000 make a silent clip of one second.
        SetGlobal("clip", AudioClip.Create("tap", new float[1000], 1, 1000));
        SetGlobal("v3", new Vector3(1, 2, 3));
        SetGlobal("rect", new Corvane.Engine.UI.Rect(0, 0, 10, 10));
        SetGlobal("mat", new Material(Graphics.DefaultSpriteMaterial));
        SetGlobal("message", new Message(NotiConst.Message, "hello"));
    }

    /// <summary>
    /// Assembles a list that can really scroll: the content is parented and assigned first, then
    /// come the recycling scroller and, after the template is made, the controller.
    /// </summary>
    private void BuildList()
    {
        var list = Ui("List");
        // Replaces the 100 by 40 that Ui sets. Three cells of 50 need 150, so all of them fit and
        // the last visible index is 2.
        list.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 200);
        var scroll = list.AddComponent<ScrollRect>();
        var content = new GameObject("Content").AddComponent<RectTransform>();
        content.SetParent(list.Transform, worldPositionStays: false);
        scroll.Content = content;
        list.AddComponent<RecyclingScroller>();
        var template = Ui("Cell");
        // The template only serves as a pattern for cells, so it is kept inactive and does not
        // show up as one itself.
        template.SetActive(false);
        var view = template.AddComponent<CellView>();
        // Names the Cell table in Scripts, whose New and FlushCellView serve the cells.
        view.module = "Cell";
        view.CellIdentifier = "cell";
        SetGlobal("list", list.AddComponent<ScrollController>());
        SetGlobal("template", template);
        SetGlobal("cell", view);
        SetGlobal("bareList", new GameObject("bareList").AddComponent<ScrollController>());
    }

    private void BuildMap()
    {
        // The fog materials are in this bundle, and the shaders they name were loaded by the
        // constructor. Without them the GenFog cases would have nothing to draw with.
        Resources.LoadAssetBundleSync("sharedmats");
        var map = new GameObject("Map");
        // 0.32 is 32 pixels at 100 pixels to the unit, in step with the tile size set on the root
        // below.
        map.AddComponent<Grid>().CellSize = new Vector3(0.32f, 0.32f, 0);
        var root = map.AddComponent<TileMapRoot>();
        (root.Width, root.Height, root.TileWidth, root.TileHeight) = (4, 4, 32, 32);
        var set = new TileSet("set", 32, 32);
        var sheet = new Texture2D(64, 32) { Name = "sheet" };
        // Cuts the 64 by 32 sheet into two tiles side by side: id 0 starts at x 0 and id 1 at x
        // 32, each 32 by 32.
        for (var id = 0; id < 2; id++)
            set.Add(id, sheet, new Vector4(id * 32, 0, 32, 32));
        root.AddTileSet(1, set);
        SetGlobal("map", map.AddComponent<TileMapController>());
        SetGlobal("bareMap", new GameObject("bareMap").AddComponent<TileMapController>());
    }

    /// <summary>
    /// Makes an object under the canvas with a default size of 100 by 40. Passing false for
    /// worldPositionStays keeps the local values as they are, so the layout does not depend on
    /// where the canvas is or how it is scaled.
    /// </summary>
    private GameObject Ui(string name)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        rect.SetParent(Canvas, worldPositionStays: false);
        rect.SizeDelta = new Vector2(100, 40);
        return go;
    }
}
