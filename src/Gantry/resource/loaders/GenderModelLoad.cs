using Gantry.Lua;
using Gantry.Runtime;

namespace Gantry.Resource.Loaders;

/// <summary>Loads the male or the female model under its object while it is enabled, as <see cref="isMale"/> says.</summary>
[LuaExport]
public sealed class GenderModelLoad : ObjectLoadCompanion
{
    /// <summary>Placed on objects where they are authored.</summary>
    [LuaHide]
    public GenderModelLoad()
    {
    }

    [LuaHide]
    public string pathMale { get; set; } = "";

    [LuaHide]
    public string pathFemale { get; set; } = "";

    /// <summary>Which model to load; set by Lua, one value per engine, true at start.</summary>
    public static bool isMale
    {
        get => RuntimeScope.Current.GetOrCreateSingleton<Gender>().isMale;
        set => RuntimeScope.Current.GetOrCreateSingleton<Gender>().isMale = value;
    }

    private static string Chosen(GenderModelLoad load) => isMale ? load.pathMale : load.pathFemale;

    protected override void OnEnable() => Load(Chosen(this));

    protected override void OnDisable() => Dispose(Chosen(this));

    private sealed class Gender
    {
        public bool isMale = true;
    }
}
