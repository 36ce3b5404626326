namespace Gantry.Formats.Hls;

internal static class PlaylistFile
{
    /// <summary>The whole text of a playlist file (UTF-8, a byte-order mark honoured).</summary>
    public static string ReadText(string path) =>
        File.Exists(path) ? File.ReadAllText(path, System.Text.Encoding.UTF8) : throw new FileNotFoundException("File not found : " + path, path);
}
