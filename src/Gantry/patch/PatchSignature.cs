using NSec.Cryptography;

namespace Gantry.Patch;

/// <summary>
/// Ed25519 signatures of the files the patch server hands out first (the head config and the
/// patch version), which decide what is downloaded and run. The builder signs with a private key
/// kept outside the repository; the package carries the public key. A signature is its own file,
/// the 64 raw bytes beside the signed file with ".sig" added, so the signed formats stay unchanged.
/// </summary>
public static class PatchSignature
{
    /// <summary>The packaged file holding the 32 raw bytes of the public key.</summary>
    public const string PublicKeyFile = "patch_sign_key";

    public const string FileSuffix = ".sig";

    public static SignatureAlgorithm Algorithm => SignatureAlgorithm.Ed25519;

    /// <summary>True when <paramref name="signature"/> is the public key's signature of exactly <paramref name="content"/>.</summary>
    public static bool Verify(byte[] content, byte[]? signature, byte[]? publicKey)
    {
        if (signature is null || signature.Length != Algorithm.SignatureSize || publicKey is null) return false;
        return PublicKey.TryImport(Algorithm, publicKey, KeyBlobFormat.RawPublicKey, out var key) && Algorithm.Verify(key!, content, signature);
    }
}
