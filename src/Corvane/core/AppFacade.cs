/*
 * Keeps one facade, created on first read of Me, whose StartUp needs a "GameRoot" object in the
 * scene because AddManager throws without one.
 */
using Corvane.Engine;

namespace Corvane;

/// <summary>The host's facade singleton: starts the loading view and the six managers.</summary>
public class AppFacade : Facade
{
    private static AppFacade? s_me;

    public static AppFacade Me => s_me ??= new AppFacade();

    public void StartUp()
    {
        var loadingPanel = GameObject.Find("LoadingPanel");
        if (loadingPanel != null) loadingPanel.AddComponent<AppView>();

        AddManager<LuaManager>(ManagerName.Lua);
        AddManager<PanelManager>(ManagerName.Panel);
        AddManager<SoundManager>(ManagerName.Sound);
        AddManager<NetworkManager>(ManagerName.Network);
        AddManager<ResourceManager>(ManagerName.Resource);
        AddManager<GameManager>(ManagerName.Game);
    }

    public void Shutdown()
    {
        // Empties the static registries without destroying the manager components; the next read
        // of Me then builds a new facade.
        Clear();
        s_me = null;
    }
}
