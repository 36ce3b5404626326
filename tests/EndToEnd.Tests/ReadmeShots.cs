namespace EndToEnd.Tests;

/// <summary>
/// Keeps a window test's grab as one of the README's screenshots while the environment variable
/// <see cref="Variable"/> names the folder they go in (scripts/readme-screenshots.sh sets it to
/// docs/screenshots); otherwise nothing is kept.
/// </summary>
internal static class ReadmeShots
{
    public const string Variable = "GANTRY_README_SHOTS";

    public static void Keep(string shot, string name)
    {
        if (Environment.GetEnvironmentVariable(Variable) is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        File.Copy(shot, Path.Combine(folder, name + ".png"), overwrite: true);
    }
}
