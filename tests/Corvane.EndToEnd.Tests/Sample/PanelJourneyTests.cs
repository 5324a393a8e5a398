using System.Globalization;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.EventSystems;
using Corvane.Engine.Rendering;
using Corvane.Engine.UI;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Runtimes.TileMaps;

namespace Corvane.EndToEnd.Tests.Sample;

/// <summary>
/// The sample's first playable slice on a fresh device against the dev server: the login window the
/// scripts open after "Game.OnInitOK", a login through the dev channel SDK, the lobby and its chat under the
/// first login's guide (only the bag button can be touched), the bag stacked over the lobby and closed back,
/// the notice pop-up that leaves the lobby current, and the map window the lobby opens; the lobby's chat
/// with the server's animated emoji and links, and a line typed with an emoticon and sent.
/// </summary>
public sealed class PanelJourneyTests(SampleBuild builds) : IClassFixture<SampleBuild>
{
    private const string Account = "tester";

    /// <summary>How a button is pressed: a pointer click on it, or a call of the script function its click runs.</summary>
    public enum Press
    {
        Click,
        Handler,
    }

    [Theory]
    [InlineData(Press.Click)]
    [InlineData(Press.Handler)]
    public void LoggingInOpensTheLobbyTheBagStacksOverItTheNoticeLiesOnTopAndTheMapOpensAndCloses(Press press)
    {
        using var host = StartSample(Account);
        var panels = AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)!;
        var pointer = new PointerInjector(host.Engine.Platform, host.StepWithSockets);
        var lua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;
        void Push(string control, string handler)
        {
            if (press == Press.Click)
                pointer.Click(Control(panels, control));
            else
                lua.CallFunction(handler);
        }

        host.StepUntil(() => CurrentName(panels) == "LoginPanel");
        Assert.Equal(LayerMask.NameToLayer("UI"), panels.Current!.GameObject.Layer);
        // Every button's click sound comes from the primary bundle "sounds".
        Assert.IsType<AudioClip>(lua.CallFunction("UI.ClickSound")?[0]);

        Push("LoginBtn", "LoginPanel.OnLoginClick");
        host.StepUntil(() => CurrentName(panels) == "LobbyPanel");
        Assert.False(Panel("LoginPanel").ActiveSelf);
        host.StepUntil(() => AppFacade.Me.GetManager<NetworkManager>(ManagerName.Network)!.IsConnected());
        // The lobby greets once connected; the server sends the line back under the account's name.
        host.StepUntil(() => ChatLines().Contains(Account + ": 大家好!"));
        // The first login's tutorial dims the lobby but for the bag button: a click elsewhere reaches nothing.
        host.StepUntil(() => panels.Pops?.Find("GuideExPanel") is { GameObject.ActiveSelf: true });
        if (press == Press.Click)
        {
            pointer.Click(Control(panels, "NoticeBtn"));
            host.Engine.Step(10);
            Assert.Null(panels.Pops?.Find("NoticeExPanel"));
        }

        Push("BagBtn", "LobbyPanel.OnBagClick");
        host.StepUntil(() => CurrentName(panels) == "BagPanel");
        Assert.False(Panel("LobbyPanel").ActiveSelf);
        host.StepUntil(() => panels.Pops!.Find("GuideExPanel") is { GameObject.ActiveSelf: false });
        AssertTheBagListsItsItems(host, lua);
        Push("CloseBtn", "BagPanel.OnCloseClick");
        host.StepUntil(() => CurrentName(panels) == "LobbyPanel");
        Assert.True(Panel("LobbyPanel").ActiveSelf);
        Assert.False(Panel("BagPanel").ActiveSelf);

        Push("NoticeBtn", "LobbyPanel.OnNoticeClick");
        host.StepUntil(() => GameObject.Find("Canvas/Pops/NoticeExPanel") is not null);
        Assert.Equal("LobbyPanel", CurrentName(panels));
        Assert.True(Panel("LobbyPanel").ActiveSelf);
        var notice = GameObject.Find("Canvas/Pops/NoticeExPanel")!;
        // The notices scroll in a list that fades out at its top and bottom edges.
        host.StepUntil(() => notice.Transform.Find("Box/Notices/Content/Line1")!.GameObject.GetComponent<Engine.UI.Text>()!.Material.Shader.Name == "MyShader-UI-UIGradient");
        Push("Box/CloseBtn", "NoticeExPanel.OnCloseClick");
        Assert.False(notice.ActiveSelf);
        Assert.Equal("LobbyPanel", CurrentName(panels));

        Push("MapBtn", "LobbyPanel.OnMapClick");
        host.StepUntil(() => CurrentName(panels) == "MapPanel");
        Assert.False(Panel("LobbyPanel").ActiveSelf);
        Push("CloseBtn", "MapPanel.OnCloseClick");
        host.StepUntil(() => CurrentName(panels) == "LobbyPanel");

        Assert.DoesNotContain(host.Engine.LogEntries, e => e.Level == LogLevel.Error && e.Text.Contains("stack traceback", StringComparison.Ordinal));
        // The login token goes to the game server and nowhere else.
        var token = ChannelSdk.Instance.CurrentUser!.Token;
        Assert.DoesNotContain(host.Engine.Logs, l => l.Contains(token, StringComparison.Ordinal));
    }

    // 10 000 items in a recycling list: only the rows in view exist, the first row shows the first item and a
    // jump to the end shows the last.
    private static void AssertTheBagListsItsItems(PipelineHost host, LuaManager lua)
    {
        var items = Panel("BagPanel").Transform.Find("Items")!;
        var content = items.Find("Content")!;
        string RowName(int row) => content.GetChild(row).Find("Name")!.GameObject.GetComponent<Engine.UI.Text>()!.Value;
        var scroller = items.GameObject.GetComponent<Runtimes.RecyclingList.RecyclingScroller>()!;
        // The bag starts its list in its "Start", before its first frame.
        host.StepUntil(() => scroller.DataCount > 0);
        Assert.Equal(10_000, scroller.DataCount);
        Assert.InRange(content.ChildCount, 6, 9);
        Assert.Equal("剑 #1", RowName(0));

        lua.DoString("BagPanel.list:JumpTo(10000)");
        host.Engine.Step();

        Assert.InRange(content.ChildCount, 6, 9);
        var names = Enumerable.Range(0, content.ChildCount).Where(i => content.GetChild(i).GameObject.ActiveSelf).Select(RowName).ToList();
        Assert.Contains("宝石 #10000", names);
        lua.DoString("BagPanel.list:JumpTo(1)");
    }

    [Fact]
    public void ARefusedLoginKeepsTheLoginWindowAndTheNextLoginGetsThrough()
    {
        // The account service refuses names with spaces.
        using var host = StartSample("no such name");
        var panels = AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)!;
        var lua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;
        host.StepUntil(() => CurrentName(panels) == "LoginPanel");

        lua.CallFunction("LoginPanel.OnLoginClick");
        host.StepUntil(() => host.LogCount("quick onLoginFailed") == 1);
        Assert.Equal("LoginPanel", CurrentName(panels));
        Assert.Null(lua.GetTable("Game")!["user"]);
        Assert.False(AppFacade.Me.GetManager<NetworkManager>(ManagerName.Network)!.IsConnected());

        ChannelSdkSettings.UserName = Account;
        lua.CallFunction("LoginPanel.OnLoginClick");
        host.StepUntil(() => CurrentName(panels) == "LobbyPanel");
    }

    [Fact]
    public void TheMapWindowWalksTheHeroUnderTheFogAndClearsItAroundHim()
    {
        using var host = StartSample(Account);
        var panels = AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)!;
        var pointer = new PointerInjector(host.Engine.Platform, host.StepWithSockets);
        var lua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;
        host.StepUntil(() => CurrentName(panels) == "LoginPanel");

        // What the lobby's map button runs; the map needs no login, so the window opens over the login one.
        lua.CallFunction("LobbyPanel.OnMapClick");
        host.StepUntil(() => CurrentName(panels) == "MapPanel");

        var map = GameObject.Find("village(Clone)") ?? throw new InvalidOperationException("the map window built no map:\n" + string.Join("\n", host.Engine.Logs.TakeLast(15)));
        var root = map.GetComponent<TileMapRoot>()!;
        var fog = root.Fog!;
        Assert.Equal((16, 28), (root.Width, root.Height));
        Assert.True(root.GetTileByLayer(2, out var ground) && ground.TileCount == 16 * 28);
        Assert.True(root.GetTileByLayer(0, out var units));

        // The hero is a skeleton in the map's space, seen by the window's camera, over the tile layers, under the fog.
        var hero = map.Transform.Find("Hero(Clone)")?.GameObject ?? throw new InvalidOperationException("the map has no hero");
        var spine = hero.GetComponent<SpineController>()!;
        var renderer = hero.GetComponent<MeshRenderer>()!;
        var camera = GameObject.Find("MapCamera(Clone)")!.GetComponent<Camera>()!;
        Assert.NotEqual(0, camera.CullingMask & (1 << hero.Layer));
        var layers = new List<TileLayerRenderer>();
        map.GetComponentsInChildren(layers);
        Assert.NotEmpty(layers);
        Assert.All(layers, l => Assert.True(l.SortingOrder < renderer.SortingOrder));
        Assert.True(renderer.SortingOrder < root.fogOrder);
        var (width, height) = (root.TileWidth / 100f, root.TileHeight / 100f);
        Assert.InRange(hero.Transform.LocalScale.Y * DrawnHeight(hero), height, 2 * height);

        // The cell the script says he is in, and whether the hero stands inside it (from the map's top-left corner).
        (int Column, int Row) Cell()
        {
            var at = lua.GetLuaState()!.DoString("return MapPanel.cell[1], MapPanel.cell[2]")!;
            return (Convert.ToInt32(at[0], CultureInfo.InvariantCulture), Convert.ToInt32(at[1], CultureInfo.InvariantCulture));
        }
        bool StandsIn((int Column, int Row) cell)
        {
            var corner = map.Transform.Position;
            var feet = hero.Transform.Position;
            return feet.X >= corner.X + (cell.Column - 1) * width && feet.X <= corner.X + cell.Column * width
                && feet.Y <= corner.Y - (cell.Row - 1) * height && feet.Y >= corner.Y - cell.Row * height;
        }
        bool Gray() => renderer.SharedMaterial!.Shader.Name == SpineController.GrayShaderName;

        // He starts at column 3, row 4, where the fog is cleared, and walks off at once; no tile stands for him.
        Assert.Equal((3, 4), Cell());
        Assert.True(StandsIn((3, 4)));
        Assert.Equal(0, fog.Colors[3 * 16 + 2].A);
        Assert.Equal(255, fog.Colors[27 * 16 + 15].A);
        Assert.Equal("walk", spine.GetAnimation());
        Assert.Equal(0, units.TileCount);

        // Round the lap, frame by frame: where he swings, which way he faces walking along the rows, and that
        // he always stands in the cell he reached or is walking into a neighbour, with the fog cleared where he reached.
        var attacks = new List<(int, int)>();
        var facings = new Dictionary<int, bool>();
        var previous = spine.GetAnimation();
        var strays = 0;
        System.Numerics.Vector3? lying = null;
        bool Watch(Func<bool> until)
        {
            var cell = Cell();
            var animation = spine.GetAnimation();
            if (animation == "attack" && previous != "attack")
                attacks.Add(cell);
            if (animation == "walk" && (cell.Row == 4 || cell.Row == 25))
                facings[cell.Row] = spine.IsFlipX();
            var (c, r) = cell;
            if (!StandsIn(cell) && !StandsIn((c - 1, r)) && !StandsIn((c + 1, r)) && !StandsIn((c, r - 1)) && !StandsIn((c, r + 1)))
                strays++;
            if (fog.Colors[(cell.Row - 1) * 16 + cell.Column - 1].A != 0)
                strays++;
            if (lying is { } still && Gray() && hero.Transform.Position != still)
                strays++;
            previous = animation;
            return until();
        }
        host.StepUntil(() => Watch(() => Cell() == (4, 4)));
        Assert.True(fog.IsFading);
        host.StepUntil(() => Watch(() => Cell() == (3, 25)));
        host.StepUntil(() => Watch(() => Cell() == (3, 4) && Gray()));
        Assert.Equal([(14, 4), (14, 25), (3, 25), (3, 4)], attacks);
        Assert.Equal(new Dictionary<int, bool> { [4] = false, [25] = true }, facings);
        Assert.Equal(0, strays);
        Assert.True(StandsIn((3, 4)));

        // Defeated he lies still and gray, then stands up in colour for the next lap.
        lying = hero.Transform.Position;
        host.StepUntil(() => Watch(() => !Gray()));
        Assert.Equal(1f, spine.GetSkeletonAlpha());
        host.StepUntil(() => Watch(() => Cell() == (4, 4)));
        Assert.Equal("walk", spine.GetAnimation());
        Assert.Equal(4, attacks.Count);
        Assert.Equal(0, strays);
        Assert.Equal(0, units.TileCount);

        pointer.Click(Control(panels, "CloseBtn"));
        host.StepUntil(() => CurrentName(panels) == "LoginPanel");
        Assert.False(map.ActiveSelf);

        // Closed, he goes no further than the cell he was walking into; opened again, he walks on from there.
        var closedIn = Cell();
        host.Engine.Step(60);
        Assert.Equal(closedIn, Cell());
        lua.CallFunction("LobbyPanel.OnMapClick");
        host.StepUntil(() => CurrentName(panels) == "MapPanel");
        Assert.Same(map, GameObject.Find("village(Clone)"));
        host.StepUntil(() => Watch(() => Cell() != closedIn));
        Assert.Equal(0, strays);

        Assert.DoesNotContain(host.Engine.LogEntries, e => e.Level == LogLevel.Error && e.Text.Contains("stack traceback", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Engine.Logs, l => l.Contains("invalid layer", StringComparison.Ordinal) || l.Contains("invalid fog", StringComparison.Ordinal));
    }

    [Fact]
    public void TheLobbyChatAnimatesTheServersEmojiOpensItsLinksAndSendsATypedEmoticon()
    {
        using var host = StartSample(Account);
        var panels = AppFacade.Me.GetManager<PanelManager>(ManagerName.Panel)!;
        var lua = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!;
        var pointer = new PointerInjector(host.Engine.Platform, host.StepWithSockets);
        host.StepUntil(() => CurrentName(panels) == "LoginPanel");
        lua.CallFunction("LoginPanel.OnLoginClick");
        host.StepUntil(() => CurrentName(panels) == "LobbyPanel");
        host.StepUntil(() => ChatLines().Exists(l => l.Contains("<a>公告</a>", StringComparison.Ordinal)));
        // The first login's guide lets only the bag button be touched; visiting the bag ends it.
        host.StepUntil(() => panels.Pops?.Find("GuideExPanel") is { GameObject.ActiveSelf: true });
        lua.CallFunction("LobbyPanel.OnBagClick");
        host.StepUntil(() => CurrentName(panels) == "BagPanel");
        lua.CallFunction("BagPanel.OnCloseClick");
        host.StepUntil(() => CurrentName(panels) == "LobbyPanel");

        // The message of the day: emoji 3 and 4 (animated) and 1, and two links.
        var chat = Panel("LobbyPanel").Transform.Find("Chat/Text")!.GameObject.GetComponent<FrameChatText>()!;
        host.StepUntil(() => chat.Emojis is { Count: 3 } emojis && emojis.All(e => e.Node is not null));
        Assert.Equal([3, 4, 1], chat.Emojis!.Select(e => e.Id));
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

        pointer.Click(RectTransformUtility.WorldToScreenPoint(null, chat.RectTransform.TransformPoint(ToVector3(chat.Links![0].Rects[0].Center))));
        host.StepUntil(() => GameObject.Find("Canvas/Pops/NoticeExPanel") is { ActiveSelf: true });
        lua.CallFunction("NoticeExPanel.OnCloseClick");

        pointer.Click(Control(panels, "Input"));
        host.StepWithSockets();
        var keyboard = Assert.IsType<TouchScreenKeyboard>(TouchScreenKeyboard.Current);
        keyboard.Text = "\U0001F601 你好";
        keyboard.Done();
        host.StepWithSockets();
        var input = Control(panels, "Input").GetComponent<ChatInputField>()!;
        Assert.Equal("<e=>1</e> 你好", input.Text);
        Assert.Equal(1, input.Label!.GetComponent<ChatText>()!.Emojis![0].Id);

        pointer.Click(Control(panels, "SendBtn"));
        host.StepUntil(() => ChatLines().Contains(Account + ": <e>1</e> 你好"));
        Assert.Equal("", input.Text);
        host.StepUntil(() => chat.Emojis is { Count: 4 } emojis && emojis.All(e => e.Node is not null));
        Assert.DoesNotContain(host.Engine.LogEntries, e => e.Level == LogLevel.Error && e.Text.Contains("stack traceback", StringComparison.Ordinal));
    }

    private static System.Numerics.Vector3 ToVector3(System.Numerics.Vector2 point) => new(point, 0f);

    /// <summary>A fresh device with the sample's package, started against the dev server serving the same build.</summary>
    private PipelineHost StartSample(string account)
    {
        var host = new PipelineHost { ChannelAccount = account };
        var build = builds.Build(SampleBuild.SampleSource, host.SubPath, resVersion: 1);
        SampleBuild.CopyPlatformFolder(build, host.SubPath, host.ServerContent);
        host.Device.Install(Path.Combine(build, host.SubPath, "package", "package.zip"));
        host.Start();
        UiLayers.AddToScene();
        host.RunUntilSettled();
        // A login pressed before the account service answered the SDK's initialisation is refused with a toast
        // and a player presses again; the journey presses once, when the SDK is ready.
        host.StepUntil(MySDK.IsInitSuccessful);
        // Its first ask found the account service, as in the player: no retry a second later.
        Assert.Equal(0, host.LogCount("quick onInitFailed"));
        return host;
    }

    /// <summary>How tall the skeleton's mesh stands, in its own units.</summary>
    private static float DrawnHeight(GameObject skeleton)
    {
        var vertices = skeleton.GetComponent<MeshFilter>()!.SharedMesh!.DrawVertices;
        return vertices.Max(v => v.Position.Y) - vertices.Min(v => v.Position.Y);
    }

    private static string? CurrentName(PanelManager panels) => panels.Current?.GameObject.Name;

    // Hidden windows too, which GameObject.Find does not see.
    private static GameObject Panel(string name) =>
        GameObject.FindWithTag("Windows")?.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"no window {name} under Windows");

    // The pop-up's controls lie under the pop-up layer, a window's under the current window.
    private static GameObject Control(PanelManager panels, string path) =>
        (panels.Current?.Find(path) ?? panels.Pops?.Find("NoticeExPanel/" + path))?.GameObject
        ?? throw new InvalidOperationException($"neither the current window {CurrentName(panels)} nor the notice has {path}");

    private static List<string> ChatLines()
    {
        using var lobby = AppFacade.Me.GetManager<LuaManager>(ManagerName.Lua)!.GetTable("LobbyPanel.lines");
        var lines = new List<string>();
        for (var i = 1; lobby?[i] is string line; i++)
            lines.Add(line);
        return lines;
    }
}
