/*
 * Shapes the replies about zones, servers and roles as plain records nested through lists.
 * RecordMapper matches JSON members to these public fields by exact name, so renaming a field
 * silently leaves it at its default. A misfit deep inside fails the whole reply, named for example
 * "reply.zoneList[0].servers[2].openTimestamp".
 */
namespace Gantry.Sdk.Ralix;

// Zones, servers and roles.

public class ZonesListResult : CallbackResult
{
    public List<RaZoneModel>? zoneList;
}

public class RolesListResult : CallbackResult
{
    public List<RaRoleModel>? roleList;
}

public class ServersAndRolesResult : CallbackResult
{
    public RaServerAndRoleModel? serverAndRole;
}

public class PingServersResult : CallbackResult
{
    public RaServerModel? server;
    public bool finish;
}

public class RaZoneModel
{
    public string? zoneName;
    public int zoneId;
    public string? channelId;
    public string? extraInfo;
    public Dictionary<string, string>? extraKV;
    public List<RaServerModel>? servers;
}

/// <summary>A server; also sent whole by the ping call.</summary>
public class RaServerModel
{
    public int serverId;
    public string? serverName;
    public int serverType;
    public string? serverEntry;
    public int opStatus;
    public int realServerId;
    public bool isMerged;
    public int onlineLoad;
    public string? extraInfo;
    public List<RaServerTagModel>? tags;
    /// <summary>
    /// Must fit an int: 2147483648 here fails the read, while the long loginTime of a role takes
    /// it.
    /// </summary>
    public int openTimestamp;
    public Dictionary<string, string>? extraKV;
    public string? pingAddr;
    public int time;
}

public class RaServerTagModel
{
    public string? tagName;
    public int tagValue;
}

public class RaRoleModel
{
    public string? roleId;
    public string? roleName;
    /// <summary>
    /// A text, so a reply must send "12"; the bare number 12 fails the read.
    /// </summary>
    public string? roleLevel;
    public int realServerId;
    public string? serverName;
    public long loginTime;
    public string? avatarUrl;
    public string? job;
    public string? extra;
}

public class RaServerAndRoleModel
{
    public List<RaZoneModel>? zones;
    public List<RaRoleModel>? roles;
}
