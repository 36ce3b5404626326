namespace Gantry.Desktop;

/// <summary>
/// The desktop's user-interface language from the POSIX locale variables, in their order of
/// precedence (LC_ALL, LC_MESSAGES, LANG): "en_US.UTF-8" reads as the culture name "en-US".
/// "C", "POSIX" or nothing set gives an empty name (no language).
/// </summary>
internal static class SystemLocale
{
    private static readonly string[] Variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    public static string CultureName(Func<string, string?> environment)
    {
        var locale = Variables.Select(environment).FirstOrDefault(value => !string.IsNullOrEmpty(value)) ?? "";
        // language[_territory][.codeset][@modifier]
        var name = locale.Split('.', '@')[0];
        return name is "C" or "POSIX" ? "" : name.Replace('_', '-');
    }
}
