namespace Gantry.Util;

public static class AppUtils
{
    /// <summary>True in a 64-bit process; the Lua host picks its code-pack folder by it.</summary>
    public static bool Is64Bit() => Environment.Is64BitProcess;
}
