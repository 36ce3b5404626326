using System.Security.Cryptography;
using System.Text;
using Gantry.Engine.Assets.Bundles;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Fonts;
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests;

/// <summary>
/// The source fixture copied to a temp folder (so tests may change it), with the machine's DejaVu Sans as its font, and built there: the package
/// folder, its "bundles/android" root and the patch server's folder.
/// </summary>
public sealed class BuiltFixture : IDisposable
{
    public BuiltFixture(bool build = true)
    {
        FixtureTypes.Ensure();
        Root = Path.Combine(Path.GetTempPath(), "gantry-tests", Guid.NewGuid().ToString("N"));
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Fixture", "source"), Source);
        // The builder reads fonts with the text renderer, so the fixture's is a real one: the machine's DejaVu Sans.
        Directory.CreateDirectory(SourceFile("assets/fonts"));
        File.Copy(FontLocator.FindInstalled("DejaVuSans.ttf") ?? throw new InvalidOperationException("DejaVuSans.ttf (fonts-dejavu-core) is not installed"), SourceFile("assets/fonts/regular.ttf"));
        if (build) Report = ContentBuilder.Build(Source, Package, Patch);
    }

    public string Root { get; }

    public string Source => Path.Combine(Root, "source");

    public string Package => Path.Combine(Root, "package");

    public string Patch => Path.Combine(Root, "patch");

    /// <summary>Packaged storage: "bundles/android" below the package folder.</summary>
    public string Packaged => Path.Combine(Package, "bundles", "android");

    public BuildReport? Report { get; }

    public string SourceFile(string relativePath) => Path.Combine(Source, relativePath);

    public void WriteSource(string relativePath, string content)
    {
        var path = SourceFile(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    /// <summary>A source PNG of one colour.</summary>
    public void WritePng(string relativePath, int width, int height, Color color)
    {
        var texture = new Texture(width, height);
        texture.SetPixels([.. Enumerable.Repeat(color, width * height)]);
        var path = SourceFile(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, texture.EncodeToPng());
    }

    /// <summary>
    /// A source PNG whose header gives the size, over the pixels of a single pixel: what a reader finds
    /// before decoding, without the gigabytes a real image of that size would take to make.
    /// </summary>
    public void WritePngHeader(string relativePath, int width, int height)
    {
        var png = new Texture(1, 1).EncodeToPng();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        var path = SourceFile(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);
    }

    /// <summary>A built bundle from packaged storage, by its name ("ui/common.k").</summary>
    public AssetBundle LoadPackagedBundle(string name)
    {
        var md5 = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(name)));
        return AssetBundle.LoadFromFile(Path.Combine(Packaged, $"repo/{md5[..2]}/{md5[2..]}.k"))!;
    }

    /// <summary>Every file below a folder by its "/" path relative to it, in ordinal order.</summary>
    public static SortedDictionary<string, byte[]> Files(string folder)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, path).Replace(Path.DirectorySeparatorChar, '/')] = File.ReadAllBytes(path);
        return files;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A bundle still open after a failed test; the temp folder is cleaned by the system.
        }
        catch (ArgumentException)
        {
            // .NET cannot remove a tree deeper than the system opens by path; rm walks it step by step.
            System.Diagnostics.Process.Start("rm", ["-rf", Root])!.WaitForExit();
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
    }
}
