/*
 * Carries a role's details to the channel as a fixed set of strings. The caller fills them in an
 * object initialiser, after which they can't be set again, and a value left out stays an empty
 * string. Fields pairs the values with the names the service knows them by.
 */
namespace Corvane.Runtimes.ChannelSdk;

/// <summary>The player's role as reported to the channel: all values are text, as the channel stores them.</summary>
public sealed class GameRoleInfo
{
    public string ServerName { get; init; } = "";
    public string ServerId { get; init; } = "";
    public string RoleName { get; init; } = "";
    /// <summary>
    /// ChannelSdk also puts this id after the event name in the success message it gives the
    /// listener.
    /// </summary>
    public string RoleId { get; init; } = "";
    public string RoleBalance { get; init; } = "";
    public string VipLevel { get; init; } = "";
    public string RoleLevel { get; init; } = "";
    public string PartyName { get; init; } = "";
    public string RoleCreateTime { get; init; } = "";
    public string Gender { get; init; } = "";
    public string RolePower { get; init; } = "";
    public string PartyId { get; init; } = "";
    public string ProfessionId { get; init; } = "";
    public string PartyRoleId { get; init; } = "";
    public string Profession { get; init; } = "";
    public string PartyRoleName { get; init; } = "";
    public string FriendList { get; init; } = "";

    /// <summary>The report's fields under the account service's names.</summary>
    public IEnumerable<KeyValuePair<string, string>> Fields()
    {
        // The names are literals, so renaming a property leaves the reported name unchanged, and a
        // new property is reported only once it has a yield here. Empty values are yielded too.
        yield return new("serverName", ServerName);
        yield return new("serverId", ServerId);
        yield return new("roleName", RoleName);
        yield return new("roleId", RoleId);
        yield return new("roleBalance", RoleBalance);
        yield return new("vipLevel", VipLevel);
        yield return new("roleLevel", RoleLevel);
        yield return new("partyName", PartyName);
        yield return new("roleCreateTime", RoleCreateTime);
        yield return new("gender", Gender);
        yield return new("rolePower", RolePower);
        yield return new("partyId", PartyId);
        yield return new("professionId", ProfessionId);
        yield return new("partyRoleId", PartyRoleId);
        yield return new("profession", Profession);
        yield return new("partyRoleName", PartyRoleName);
        yield return new("friendList", FriendList);
    }
}
