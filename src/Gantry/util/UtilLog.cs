namespace Gantry.Util;

/// <summary>
/// Where the shared utilities write their log lines. Start-up points both hooks at the framework's
/// logging once it exists; until then lines go to the console.
/// </summary>
public static class UtilLog
{
    public static Action<string> Info { get; set; } = message => Console.Out.WriteLine(message);

    public static Action<string> Error { get; set; } = message => Console.Error.WriteLine(message);
}
