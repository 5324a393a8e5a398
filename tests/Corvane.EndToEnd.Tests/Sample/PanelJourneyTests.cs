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
/// The sample's panels one by one on a fresh device against the dev server: the login window the scripts
/// open after "Game.OnInitOK" and why it refuses a name, a login through the dev channel SDK, the lobby under
/// the first login's guide (only the bag button can be touched), the bag stacked over the lobby and closed
/// back, the notice pop-up that leaves the lobby current, the map window the lobby opens, and the chat pop-up
/// with the server's animated emoji and links and a line typed with an emoticon and sent.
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
        using var play = SamplePlay.StartAtLogin(builds, Account);
        var host = play.Host;
        var panels = SamplePlay.Panels;
        var lua = SamplePlay.Lua;
        void Push(string control, string handler)
        {
            if (press == Press.Click)
                play.Click(control);
            else
                lua.CallFunction(handler);
        }

        play.WaitForWindow("LoginPanel");
        Assert.Equal(LayerMask.NameToLayer("UI"), panels.Current!.GameObject.Layer);
        // Every button's click sound comes from the primary bundle "sounds".
        Assert.IsType<AudioClip>(lua.CallFunction("UI.ClickSound")?[0]);
        // The account the player was started with stands in the name field.
        Assert.Equal(Account, SamplePlay.Control<InputField>("Name").Text);

        Push("LoginBtn", "LoginPanel.OnLoginClick");
        play.WaitForWindow("LobbyPanel");
        Assert.False(SamplePlay.Window("LoginPanel").ActiveSelf);
        host.StepUntil(() => AppFacade.Me.GetManager<NetworkManager>(ManagerName.Network)!.IsConnected());
        // The game greets once connected; the server sends the line back under the account's name.
        host.StepUntil(() => SamplePlay.ChatLines().Contains(Account + ": 大家好!"));
        // The first login's tutorial dims the lobby but for the bag button: a click elsewhere reaches nothing.
        play.WaitForPopup("GuideExPanel");
        if (press == Press.Click)
        {
            play.Click("NoticeBtn");
            host.Engine.Step(10);
            Assert.Null(panels.Pops?.Find("NoticeExPanel"));
        }

        Push("BagBtn", "LobbyPanel.OnBagClick");
        play.WaitForWindow("BagPanel");
        Assert.False(SamplePlay.Window("LobbyPanel").ActiveSelf);
        play.WaitForPopup("GuideExPanel", shown: false);
        SampleChecks.AssertTheBagListsItsItems(play);
        Push("CloseBtn", "BagPanel.OnCloseClick");
        play.WaitForWindow("LobbyPanel");
        Assert.True(SamplePlay.Window("LobbyPanel").ActiveSelf);
        Assert.False(SamplePlay.Window("BagPanel").ActiveSelf);

        Push("NoticeBtn", "LobbyPanel.OnNoticeClick");
        play.WaitForPopup("NoticeExPanel");
        Assert.Equal("LobbyPanel", SamplePlay.CurrentName);
        Assert.True(SamplePlay.Window("LobbyPanel").ActiveSelf);
        var notice = GameObject.Find("Canvas/Pops/NoticeExPanel")!;
        // The notices scroll in a list that fades out at its top and bottom edges.
        host.StepUntil(() => notice.Transform.Find("Box/Notices/Content/Line1")!.GameObject.GetComponent<Engine.UI.Text>()!.Material.Shader.Name == "MyShader-UI-UIGradient");
        Push("NoticeExPanel/Box/CloseBtn", "NoticeExPanel.OnCloseClick");
        Assert.False(notice.ActiveSelf);
        Assert.Equal("LobbyPanel", SamplePlay.CurrentName);

        Push("MapBtn", "LobbyPanel.OnMapClick");
        play.WaitForWindow("MapPanel");
        Assert.False(SamplePlay.Window("LobbyPanel").ActiveSelf);
        Push("CloseBtn", "MapPanel.OnCloseClick");
        play.WaitForWindow("LobbyPanel");

        play.AssertNoScriptError();
        // The login token goes to the game server and nowhere else.
        var token = ChannelSdk.Instance.CurrentUser!.Token;
        Assert.DoesNotContain(host.Engine.Logs, l => l.Contains(token, StringComparison.Ordinal));
    }

    // What the login window says: an empty name is refused before anything is sent, a name the account
    // service refuses shows the service's own reason.
    [Theory]
    [InlineData("", "请输入账号名")]
    [InlineData("  ", "请输入账号名")]
    [InlineData("no such name", "登录失败: login refused (400): user must be 1 to 32 letters, digits, '.', '_' or '-'")]
    public void ARefusedNameKeepsTheLoginWindowSaysWhyAndTheNextNameGetsThrough(string typed, string status)
    {
        using var play = SamplePlay.StartAtLogin(builds, Account);
        var host = play.Host;
        play.WaitForWindow("LoginPanel");

        play.Type("Name", typed);
        play.Click("LoginBtn");
        host.StepUntil(() => SamplePlay.Control<Engine.UI.Text>("Status").Value == status);
        host.Engine.Step(5);
        Assert.Equal("LoginPanel", SamplePlay.CurrentName);
        Assert.Null(SamplePlay.Lua.GetTable("Game")!["user"]);
        Assert.False(AppFacade.Me.GetManager<NetworkManager>(ManagerName.Network)!.IsConnected());

        play.Type("Name", Account);
        play.Click("LoginBtn");
        play.WaitForWindow("LobbyPanel");
        Assert.Equal(Account, ChannelSdk.Instance.CurrentUser!.UserName);
    }

    // The account service is out of reach at first: the SDK's toasts tell the player so, over the login window,
    // until it answers; then the toast goes after a while and the login gets through.
    [Fact]
    public void TheChannelsToastsShowOverTheGameUntilTheAccountServiceAnswers()
    {
        var build = builds.Build(SampleBuild.SampleSource, "Android", resVersion: 1);
        using var play = SamplePlay.Start(build, build, account: null);
        var host = play.Host;
        // The player's --login, without the service to log it in.
        ChannelSdkSettings.UserName = Account;
        UiLayers.AddToScene();
        host.RunUntilSettled();
        play.WaitForWindow("LoginPanel");
        string Toast() => SamplePlay.Control<Engine.UI.Text>("AuxExPanel/Box/Text").Value;

        play.WaitForPopup("AuxExPanel");
        Assert.Equal("游戏初始化失败，请退出游戏重新尝试", Toast());
        play.Click("LoginBtn");
        Assert.Equal("正在初始化,请稍候再试!", Toast());
        Assert.Equal("LoginPanel", SamplePlay.CurrentName);

        ChannelSdkSettings.LoginUrl = host.Server.LoginUrl;
        play.WaitForTheSdk(expectFailures: true);
        host.Engine.Step(3 * 30);
        Assert.False(SamplePlay.PopupShown("AuxExPanel"));
        play.Click("LoginBtn");
        play.WaitForWindow("LobbyPanel");
        play.AssertNoScriptError();
    }

    [Fact]
    public void TheMapWindowWalksTheHeroUnderTheFogAndClearsItAroundHim()
    {
        using var play = SamplePlay.StartAtLogin(builds, Account);
        var host = play.Host;
        var lua = SamplePlay.Lua;
        play.WaitForWindow("LoginPanel");

        // What the lobby's map button runs; the map needs no login, so the window opens over the login one.
        lua.CallFunction("LobbyPanel.OnMapClick");
        play.WaitForWindow("MapPanel");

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

        play.Click("CloseBtn");
        play.WaitForWindow("LoginPanel");
        Assert.False(map.ActiveSelf);

        // Closed, he goes no further than the cell he was walking into; opened again, he walks on from there.
        var closedIn = Cell();
        host.Engine.Step(60);
        Assert.Equal(closedIn, Cell());
        lua.CallFunction("LobbyPanel.OnMapClick");
        play.WaitForWindow("MapPanel");
        Assert.Same(map, GameObject.Find("village(Clone)"));
        host.StepUntil(() => Watch(() => Cell() != closedIn));
        Assert.Equal(0, strays);

        play.AssertNoScriptError();
        Assert.DoesNotContain(host.Engine.Logs, l => l.Contains("invalid layer", StringComparison.Ordinal) || l.Contains("invalid fog", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChatPopupAnimatesTheServersEmojiOpensItsLinksAndSendsATypedEmoticon()
    {
        using var play = SamplePlay.StartAtLogin(builds, Account);
        var host = play.Host;
        var lua = SamplePlay.Lua;
        play.WaitForWindow("LoginPanel");
        lua.CallFunction("LoginPanel.OnLoginClick");
        play.WaitForWindow("LobbyPanel");
        host.StepUntil(() => SamplePlay.ChatLines().Exists(l => l.Contains("<a>公告</a>", StringComparison.Ordinal)));
        // The first login's guide lets only the bag button be touched; visiting the bag ends it.
        play.WaitForPopup("GuideExPanel");
        lua.CallFunction("LobbyPanel.OnBagClick");
        play.WaitForWindow("BagPanel");
        lua.CallFunction("BagPanel.OnCloseClick");
        play.WaitForWindow("LobbyPanel");
        // The lobby shows the newest lines (the text as shown, emoji and links rewritten); a tap on them opens
        // the chat over the lobby.
        var preview = SamplePlay.Control<FrameChatText>("ChatBtn/Preview");
        host.StepUntil(() => preview.text.StartsWith(Account + ": 大家好!\n", StringComparison.Ordinal) && preview.Links is { Count: 2 });
        play.Click("ChatBtn");
        play.WaitForPopup("ChatExPanel");
        Assert.Equal("LobbyPanel", SamplePlay.CurrentName);

        SampleChecks.AssertTheChatShowsTheMotdAndItsLinksOpen(play);
        SampleChecks.AssertATypedEmoticonIsSentAndComesBack(play, Account);
        play.AssertNoScriptError();
    }

    /// <summary>How tall the skeleton's mesh stands, in its own units.</summary>
    private static float DrawnHeight(GameObject skeleton)
    {
        var vertices = skeleton.GetComponent<MeshFilter>()!.SharedMesh!.DrawVertices;
        return vertices.Max(v => v.Position.Y) - vertices.Min(v => v.Position.Y);
    }
}
