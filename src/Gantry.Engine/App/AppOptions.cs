namespace Gantry.Engine.App;

/// <summary>Start-up settings of the application: where its folders are and what platform it presents.</summary>
public sealed record AppOptions
{
    public const string DefaultProductName = "Gantry";

    /// <summary>The persistent, writable folder; by default "Gantry" under the user's local data folder.</summary>
    public string DocumentsFolder { get; init; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), DefaultProductName);

    /// <summary>The read-only packaged content; by default "package" beside the executable.</summary>
    public string PackageFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "package");

    public AppPlatform Platform { get; init; } = AppPlatform.Android;

    public bool IsDevelopmentBuild { get; init; }

    public string Version { get; init; } = "1.0.0";

    /// <summary>The application's package identifier, as a mobile store knows it.</summary>
    public string Identifier { get; init; } = "com.gantry.game";

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public float ScreenDpi { get; init; } = 96f;

    /// <summary>A language code of the game's that this run uses in place of the player's choice and the device's language; null for none.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// Reads the options the engine owns from a command line: "--data DIR", "--package DIR",
    /// "--platform android|windows", "--size WxH" and "--dev". Other arguments are left to the caller.
    /// </summary>
    public static AppOptions FromCommandLine(IReadOnlyList<string> args, AppOptions? defaults = null)
    {
        var options = defaults ?? new AppOptions();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--data":
                    options = options with { DocumentsFolder = Path.GetFullPath(ValueAfter(args, ref i)) };
                    break;
                case "--package":
                    options = options with { PackageFolder = Path.GetFullPath(ValueAfter(args, ref i)) };
                    break;
                case "--platform":
                    options = options with { Platform = ParsePlatform(ValueAfter(args, ref i)) };
                    break;
                case "--size":
                    var (width, height) = ParseSize(ValueAfter(args, ref i));
                    options = options with { ScreenWidth = width, ScreenHeight = height };
                    break;
                case "--dev":
                    options = options with { IsDevelopmentBuild = true };
                    break;
            }
        }
        return options;
    }

    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], out var width) && int.TryParse(parts[1], out var height) && width > 0 && height > 0)
        {
            return (width, height);
        }
        throw new ArgumentException($"'{text}' is not a size like 1280x720.");
    }

    private static AppPlatform ParsePlatform(string text) => text.ToLowerInvariant() switch
    {
        "android" => AppPlatform.Android,
        "windows" => AppPlatform.Windows,
        _ => throw new ArgumentException($"'{text}' is not a platform: use android or windows."),
    };

    private static string ValueAfter(IReadOnlyList<string> args, ref int index)
    {
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"{args[index]} needs a value.");
        return args[++index];
    }
}
