namespace Gantry.Config;

/// <summary>The regions the game is published in.</summary>
public static class AppRegion
{
    public const string CN = "CN";
    public const string Global = "GLOBAL";
}
