using System.Text;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Hosting;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Tests.Assets;

/// <summary>A headless engine and a temp folder for bundle files.</summary>
public sealed class BundleFixture : IDisposable
{
    // 4 x 4, rows top first; pixel (x, y) is (60x, 60y, 0, 255).
    public const string FourByFourPng = "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAYAAACp8Z5+AAAAKUlEQVR42hXIMQEAMAzDsAALMAMLv8099ChJXoWmpIbQeoEhNC5mCE0fLbkbMZQNe2QAAAAASUVORK5CYII=";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));

    public BundleFixture()
    {
        Directory.CreateDirectory(folder);
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public static byte[] Png => Convert.FromBase64String(FourByFourPng);

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public static byte[] Json(JObject json) => Utf8(json.ToString());

    public string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>Writes the bundle to a file named after it and returns the file's path.</summary>
    public string Write(BundleWriter writer)
    {
        var path = PathOf(writer.Name.Replace('/', '_'));
        writer.Write(path);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open after a failed test; the temp folder is cleaned by the system.
        }
    }
}
