using Gantry.Engine.Serialization;
using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource.Companions;

/// <summary>Loads the male or the female model under its object while it is enabled, as <see cref="isMale"/> says.</summary>
[StoredType("GenderModelLoad")]
[LuaExport]
public sealed class GenderModelLoad : ObjectLoadCompanion
{
    /// <summary>Placed on objects where they are authored.</summary>
    [LuaHide]
    public GenderModelLoad()
    {
    }

    [Stored]
    [LuaHide]
    public string pathMale { get; set; } = "";

    [Stored]
    [LuaHide]
    public string pathFemale { get; set; } = "";

    private static readonly EngineSlot<bool> male = new(() => true);

    /// <summary>Which model to load; set by Lua, one value per engine, true at start.</summary>
    public static bool isMale
    {
        get => male.Value;
        set => male.Value = value;
    }

    private static string Chosen(GenderModelLoad load) => isMale ? load.pathMale : load.pathFemale;

    protected override void OnEnable() => Load(Chosen(this));

    protected override void OnDisable() => Dispose(Chosen(this));
}
