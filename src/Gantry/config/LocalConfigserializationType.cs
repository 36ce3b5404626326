namespace Gantry.Config;

/// <summary>How <see cref="LocalConfigManager"/> stores its settings; only Json is implemented.</summary>
public enum LocalConfigserializationType
{
    PlayerPref = 0,
    Json = 1,
    ProtoBuf = 2,
    CSV = 3,
    ScriptableObject = 4,
}
