/*
 * Gives code that registers or looks up a manager one shared spelling of its name, as constants
 * compiled into callers.
 */
namespace Corvane;

/// <summary>Registry names of the managers on "GameRoot".</summary>
public static class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Game = "GameManager";
    public const string Sound = "SoundManager";
    public const string Panel = "PanelManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
}
