using Gantry.Lua;

namespace Gantry.Entity;

/// <summary>The callback of one entity event, with the event's parameter (null for <see cref="ENTITY_DELEGATE_EVENT.OnDisable"/>).</summary>
[LuaExport]
public delegate void EntityEventCallback(string? param);
