using Gantry.Patch;
using NSec.Cryptography;

namespace Gantry.Tools.Signing;

/// <summary>
/// The builder's Ed25519 private key for the patch server's head config and patch version. It lives
/// in a file outside the repository: the path in the environment variable "GANTRY_SIGNING_KEY", else
/// ".gantry/patch-signing-key" in the user's home folder. A missing file is made with a new key
/// (readable by the user only), which suits development; a release build names its own key file.
/// </summary>
public sealed class SigningKey : IDisposable
{
    public const string PathVariable = "GANTRY_SIGNING_KEY";

    private static readonly Lazy<SigningKey> Shared = new(() => LoadOrCreate(DefaultPath));

    private readonly Key key;

    private SigningKey(Key key) => this.key = key;

    public static string DefaultPath => Environment.GetEnvironmentVariable(PathVariable) is { Length: > 0 } configured
        ? configured
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".gantry", "patch-signing-key");

    /// <summary>The key at <see cref="DefaultPath"/>, read once per process.</summary>
    public static SigningKey Default => Shared.Value;

    /// <summary>The 32 raw bytes the package carries as "patch_sign_key".</summary>
    public byte[] PublicKeyBytes => key.PublicKey.Export(KeyBlobFormat.RawPublicKey);

    /// <summary>Reads the key file, or makes it when there is none. A file that holds no key raises <see cref="InvalidDataException"/>.</summary>
    public static SigningKey LoadOrCreate(string path)
    {
        if (!File.Exists(path)) Create(path);
        var blob = File.ReadAllBytes(path);
        if (!Key.TryImport(PatchSignature.Algorithm, blob, KeyBlobFormat.RawPrivateKey, out var key))
            throw new InvalidDataException($"{path} is not an Ed25519 private key (32 raw bytes)");
        return new SigningKey(key!);
    }

    public byte[] Sign(byte[] content) => PatchSignature.Algorithm.Sign(key, content);

    public void Dispose() => key.Dispose();

    // Written beside the target and moved into place, so builds that start together agree on one key.
    private static void Create(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var fresh = Key.Create(PatchSignature.Algorithm, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport });
        var temporary = path + "." + Guid.NewGuid().ToString("N");
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, options))
        {
            stream.Write(fresh.Export(KeyBlobFormat.RawPrivateKey));
        }
        try
        {
            File.Move(temporary, path, overwrite: false);
            Console.Error.WriteLine($"Made a development signing key at {path}");
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another build made the key first; its key stands.
        }
        finally
        {
            // A fresh private key must not stay behind when it could not be put in place.
            File.Delete(temporary);
        }
    }
}
