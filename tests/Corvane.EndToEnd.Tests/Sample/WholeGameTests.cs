using System.Numerics;
using Corvane.EndToEnd.Tests.Support;
using Corvane.Engine;
using Corvane.Engine.Audio;
using Corvane.Engine.Input;
using Corvane.Engine.UI;
using Corvane.Player.Scenes;
using Corvane.Runtimes.ChannelSdk;
using Corvane.Runtimes.TileMaps;

namespace Corvane.EndToEnd.Tests.Sample;

/// <summary>
/// The whole sample played as a new player plays it, with the player's own first scene on a fresh device whose
/// package is one build behind the dev server, every step a touch, a typed text or a key: the update with its
/// progress, refused names and a login, the first lobby's guide, the bag, the chat pop-up, the map, the
/// settings kept across a restart, a logout back to the login window, and Escape's quit prompt.
/// </summary>
public sealed class WholeGameTests(SampleBuild builds) : IClassFixture<SampleBuild>
{
    private const string Account = "tester";

    [Fact]
    public void TheSamplePlaysFromAFreshDeviceToItsQuitPrompt()
    {
        var older = builds.Build(builds.CopyOfSample("older", source => File.AppendAllText(Path.Combine(source, "lua", "Game.lua"), "\n-- an older revision\n")), "Android", resVersion: 1);
        var current = builds.Build(SampleBuild.SampleSource, "Android", resVersion: 2);
        // No account given at start: the login window asks for one.
        using var play = SamplePlay.Start(older, current, account: "", host =>
        {
            host.Scene = FirstScene.Read();
            host.RegisterSceneComponents = () => AfterFirstFrame.Register();
        });

        TheUpdateShowsItsProgress(play);
        play.WaitForTheSdk();
        TheLoginWindowSaysWhyANameIsRefused(play);
        TheFirstLobbyGuidesToTheBag(play);
        TheBagListsTenThousandItems(play);
        TheChatPopupTalksWithTheServer(play);
        TheMapWalksTheHeroUnderTheFog(play);
        TheSettingsOutliveARestart(play);
        ALogoutComesBackToTheLoginWindow(play);
        EscapeAsksBeforeQuitting(play);
        TheNextStartKeepsTheSettingsAndTheFinishedGuide(play);
        play.AssertNoScriptError();
    }

    // The package is one build behind: the loading panel says how much the update fetches and shows its
    // progress; the files list's fetch stands at 100% for a frame, the download's own steps reach 100.00.
    private static void TheUpdateShowsItsProgress(SamplePlay play)
    {
        var host = play.Host;
        var shown = new List<string>();
        var filled = 0f;
        play.StepUntil(() =>
        {
            if (GameObject.Find("Canvas/Windows/LoadingPanel") is { ActiveSelf: true } loading)
            {
                var progress = loading.Transform.Find("Progress")!.GameObject.GetComponent<Text>()!.Value;
                if (shown.Count == 0 || shown[^1] != progress)
                    shown.Add(progress);
                filled = Math.Max(filled, loading.Transform.Find("Slider")!.GameObject.GetComponent<Slider>()!.Value);
            }
            return SamplePlay.CurrentName == "LoginPanel";
        });
        Assert.Null(host.Notifications.Error);
        Assert.Equal(["Lua64/Game.lua"], host.UpdatedFiles);
        Assert.Contains(host.Notifications.Texts(NotiConst.Message), m => m.StartsWith("本次更新大小(", StringComparison.Ordinal));
        Assert.Equal("100.00", host.Notifications.Texts(NotiConst.Progress).Last());
        Assert.Contains("100%", shown);
        Assert.Equal(1f, filled);
        // The game took the screen from the loading panel.
        Assert.False(GameObject.Find("Canvas/Windows/LoadingPanel")?.ActiveSelf ?? false);
        play.WaitForWindow("LoginPanel");
    }

    private static void TheLoginWindowSaysWhyANameIsRefused(SamplePlay play)
    {
        var status = SamplePlay.Control<Text>("Status");
        Assert.Equal("", SamplePlay.Control<InputField>("Name").Text);

        play.Click("LoginBtn");
        play.StepUntil(() => status.Value == "请输入账号名");

        play.Type("Name", "bad name!");
        play.Click("LoginBtn");
        play.StepUntil(() => status.Value.StartsWith("登录失败: ", StringComparison.Ordinal));
        Assert.Equal("登录失败: login refused (400): user must be 1 to 32 letters, digits, '.', '_' or '-'", status.Value);
        Assert.Equal("LoginPanel", SamplePlay.CurrentName);

        play.Type("Name", Account);
        play.Click("LoginBtn");
        play.WaitForWindow("LobbyPanel");
        Assert.Equal("欢迎, " + Account, SamplePlay.Control<Text>("Welcome").Value);
    }

    // Only the bag button shows through the guide's hole: a touch on the notice button reaches nothing.
    private static void TheFirstLobbyGuidesToTheBag(SamplePlay play)
    {
        play.WaitForPopup("GuideExPanel");
        play.Click("NoticeBtn");
        play.Host.Engine.Step(10);
        Assert.Null(SamplePlay.Panels.Pops!.Find("NoticeExPanel"));
        play.Click("BagBtn");
        play.WaitForWindow("BagPanel");
        play.WaitForPopup("GuideExPanel", shown: false);
    }

    private static void TheBagListsTenThousandItems(SamplePlay play)
    {
        SampleChecks.AssertTheBagListsItsItems(play);
        play.Click("CloseBtn");
        play.WaitForWindow("LobbyPanel");
    }

    private static void TheChatPopupTalksWithTheServer(SamplePlay play)
    {
        play.StepUntil(() => SamplePlay.ChatLines().Exists(l => l.Contains("<a>公告</a>", StringComparison.Ordinal)));
        play.Click("ChatBtn");
        play.WaitForPopup("ChatExPanel");
        SampleChecks.AssertTheChatShowsTheMotdAndItsLinksOpen(play);
        SampleChecks.AssertATypedEmoticonIsSentAndComesBack(play, Account);
        play.Click("ChatExPanel/Box/CloseBtn");
        play.WaitForPopup("ChatExPanel", shown: false);
        Assert.Equal("LobbyPanel", SamplePlay.CurrentName);
    }

    private static void TheMapWalksTheHeroUnderTheFog(SamplePlay play)
    {
        play.Click("MapBtn");
        play.WaitForWindow("MapPanel");
        var root = GameObject.Find("village(Clone)")!.GetComponent<TileMapRoot>()!;
        (int Column, int Row) Cell()
        {
            var at = SamplePlay.Lua.GetLuaState()!.DoString("return MapPanel.cell[1], MapPanel.cell[2]")!;
            return (Convert.ToInt32(at[0], System.Globalization.CultureInfo.InvariantCulture), Convert.ToInt32(at[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var start = Cell();
        play.StepUntil(() => Cell() != start);
        var reached = Cell();
        // Where he went the fog is gone; the far corner is still covered.
        Assert.Equal(0, root.Fog!.Colors[(reached.Row - 1) * root.Width + reached.Column - 1].A);
        Assert.Equal(255, root.Fog.Colors[root.Width * root.Height - 1].A);
        play.Click("CloseBtn");
        play.WaitForWindow("LobbyPanel");
    }

    // The lobby's music plays; the settings change it, and a restart through the settings brings the same
    // values back, on the sliders and in the sound manager.
    private static void TheSettingsOutliveARestart(SamplePlay play)
    {
        var (music, effects) = Sources();
        Assert.Equal("lobby", music.Clip?.Name);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal(SoundManager.DefaultVolume, SettledVolume(play, music), 4);

        play.Click("SettingsBtn");
        play.WaitForPopup("SettingsExPanel");
        AssertTheSettingsShow(SoundManager.DefaultVolume, SoundManager.DefaultVolume, muted: false);
        play.Touch.Click(AlongSlider("SettingsExPanel/Box/Music", 0.25f));
        play.Touch.Click(AlongSlider("SettingsExPanel/Box/Effects", 0.8f));
        play.Click("SettingsExPanel/Box/Mute");
        AssertTheSettingsShow(0.25f, 0.8f, muted: true);
        Assert.Equal((0.25f, 0.8f, true, true), (Rounded(music.Volume), Rounded(effects.Volume), music.Mute, effects.Mute));

        play.Click("SettingsExPanel/Box/RestartBtn");
        play.StepUntil(() => GameManager.Started && SamplePlay.CurrentName == "LoginPanel");
        play.WaitForTheSdk();
        // The name typed last stands in the field again.
        Assert.Equal(Account, SamplePlay.Control<InputField>("Name").Text);
        play.Click("LoginBtn");
        play.WaitForWindow("LobbyPanel");
        (music, effects) = Sources();
        Assert.Equal("lobby", music.Clip?.Name);
        Assert.Equal((0.25f, 0.8f, true, true), (Rounded(SettledVolume(play, music)), Rounded(effects.Volume), music.Mute, effects.Mute));
        play.Click("SettingsBtn");
        play.WaitForPopup("SettingsExPanel");
        AssertTheSettingsShow(0.25f, 0.8f, muted: true);
    }

    private static void ALogoutComesBackToTheLoginWindow(SamplePlay play)
    {
        play.Click("SettingsExPanel/Box/LogoutBtn");
        play.StepUntil(() => GameManager.Started && SamplePlay.CurrentName == "LoginPanel");
        Assert.Null(ChannelSdk.Instance.CurrentUser);
        Assert.False(MySDK.IsSwitched());
        play.WaitForWindow("LoginPanel");
    }

    // Escape opens the prompt over whatever shows; "no", or Escape again, hides it and the game goes on; "yes" quits.
    private static void EscapeAsksBeforeQuitting(SamplePlay play)
    {
        play.PressKey(KeyCode.Escape);
        play.WaitForPopup("QuitExPanel");
        Assert.Equal("LoginPanel", SamplePlay.CurrentName);
        play.Click("QuitExPanel/Box/NoBtn");
        play.WaitForPopup("QuitExPanel", shown: false);
        play.PressKey(KeyCode.Escape);
        play.WaitForPopup("QuitExPanel");
        play.PressKey(KeyCode.Escape);
        play.WaitForPopup("QuitExPanel", shown: false);
        Assert.False(Application.IsQuitting);

        play.PressKey(KeyCode.Escape);
        play.WaitForPopup("QuitExPanel");
        play.Click("QuitExPanel/Box/YesBtn");
        play.StepUntil(() => Application.IsQuitting);
    }

    // A new run of the game on the same device: the settings come from the data file the panel saved.
    private static void TheNextStartKeepsTheSettingsAndTheFinishedGuide(SamplePlay play)
    {
        play.Host.Start();
        play.WaitForWindow("LoginPanel");
        play.WaitForTheSdk();
        play.Type("Name", Account);
        play.Click("LoginBtn");
        play.WaitForWindow("LobbyPanel");
        var (music, effects) = Sources();
        Assert.Equal((0.25f, 0.8f, true, true), (Rounded(SettledVolume(play, music)), Rounded(effects.Volume), music.Mute, effects.Mute));
        play.Click("SettingsBtn");
        play.WaitForPopup("SettingsExPanel");
        AssertTheSettingsShow(0.25f, 0.8f, muted: true);
        Assert.Null(SamplePlay.Panels.Pops!.Find("GuideExPanel"));
    }

    private static void AssertTheSettingsShow(float music, float effects, bool muted)
    {
        Assert.Equal(music, Rounded(SamplePlay.Control<Slider>("SettingsExPanel/Box/Music").Value));
        Assert.Equal(effects, Rounded(SamplePlay.Control<Slider>("SettingsExPanel/Box/Effects").Value));
        Assert.Equal(muted, SamplePlay.Control<Toggle>("SettingsExPanel/Box/Mute").IsOn);
        Assert.Equal(Percent(music), SamplePlay.Control<Text>("SettingsExPanel/Box/MusicValue").Value);
        Assert.Equal(Percent(effects), SamplePlay.Control<Text>("SettingsExPanel/Box/EffectsValue").Value);
    }

    private static string Percent(float volume) => ((int)Math.Round(volume * 100)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>The music's volume once its fade-in (a second long) is over.</summary>
    private static float SettledVolume(SamplePlay play, AudioSource music)
    {
        play.Host.Engine.Step(90);
        return music.Volume;
    }

    // To a twentieth: a touch lands on a pixel, not on an exact fraction.
    private static float Rounded(float value) => MathF.Round(value * 20) / 20;

    /// <summary>The screen point at <paramref name="fraction"/> of the slider's width, on its middle line.</summary>
    private static Vector2 AlongSlider(string path, float fraction)
    {
        var rect = (RectTransform)SamplePlay.Control(path).Transform;
        var local = new Vector3(rect.Rect.XMin + fraction * rect.Rect.Width, rect.Rect.Center.Y, 0f);
        return RectTransformUtility.WorldToScreenPoint(null, rect.TransformPoint(local));
    }

    /// <summary>The sound manager's background and effect sources.</summary>
    private static (AudioSource Music, AudioSource Effects) Sources()
    {
        var audio = GameObject.Find("GameRoot")!.Transform.Find("Audio")!;
        return (audio.GameObject.GetComponent<AudioSource>()!, audio.Find("EffectAudio")!.GameObject.GetComponent<AudioSource>()!);
    }
}
