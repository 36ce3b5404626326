using Gantry.Core;

namespace Gantry.Resource.Loaders;

/// <summary>Loads the male or the female model under its object while it is enabled, as <see cref="isMale"/> says.</summary>
public sealed class GenderModelLoad : ObjectLoadCompanion
{
    public string pathMale { get; set; } = "";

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
