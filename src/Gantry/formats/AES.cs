using System.Security.Cryptography;
using System.Text;
using Gantry.Lua;

namespace Gantry.Formats;

/// <summary>
/// Text encryption with AES-CBC and PKCS #7 padding. A message is a fresh random 16-byte vector
/// followed by the cipher text; the key length (16, 24 or 32 bytes) picks the AES variant.
/// Decryption answers null for anything that is not a message under the given key.
/// </summary>
[LuaExport]
public static class AES
{
    private const int BlockSize = 16;

    public static byte[] AESEncryptStringToBytes(string plainText, byte[] key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        using var cipher = CreateCipher(key);
        var vector = RandomNumberGenerator.GetBytes(BlockSize);
        var cipherText = cipher.EncryptCbc(Encoding.UTF8.GetBytes(plainText), vector, PaddingMode.PKCS7);
        return [.. vector, .. cipherText];
    }

    public static string AESEncryptStringToBase64(string plainText, byte[] key) =>
        Convert.ToBase64String(AESEncryptStringToBytes(plainText, key));

    /// <summary>
    /// The plain text, or null when an argument is null, the message is too short or not whole
    /// blocks, or its padding does not check out (a wrong key or damaged cipher text).
    /// A key of a length AES does not take raises <see cref="ArgumentException"/>.
    /// </summary>
    public static string? AESDecryptStringFromBytes(byte[]? cipherTextCombined, byte[]? key)
    {
        if (cipherTextCombined is null || key is null)
        {
            return null;
        }

        using var cipher = CreateCipher(key);
        if (cipherTextCombined.Length < 2 * BlockSize || cipherTextCombined.Length % BlockSize != 0)
        {
            return null;
        }

        byte[] plainBytes;
        try
        {
            plainBytes = cipher.DecryptCbc(
                cipherTextCombined.AsSpan(BlockSize), cipherTextCombined.AsSpan(0, BlockSize), PaddingMode.PKCS7);
        }
        catch (CryptographicException)
        {
            return null;
        }

        // A byte-order mark written by some encoders is honoured and dropped.
        using var reader = new StreamReader(new MemoryStream(plainBytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>As <see cref="AESDecryptStringFromBytes"/>; null as well when the text is not Base64.</summary>
    public static string? AESDecryptStringFromBase64(string? cipherTextCombined, byte[]? key) =>
        AESDecryptStringFromBytes(FromBase64OrNull(cipherTextCombined), key);

    public static string? AESDecryptStringFromBase64StrKey(string? cipherTextCombined, string? key) =>
        AESDecryptStringFromBase64(cipherTextCombined, Utf8OrNull(key));

    /// <summary>The message bytes are the UTF-8 of the given text itself, without a Base64 step.</summary>
    public static string? AESDecryptStringFromStringStrKey(string? cipherTextCombined, string? key) =>
        AESDecryptStringFromBytes(Utf8OrNull(cipherTextCombined), Utf8OrNull(key));

    private static Aes CreateCipher(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length is not (16 or 24 or 32))
        {
            throw new ArgumentException($"An AES key has 16, 24 or 32 bytes, not {key.Length}", nameof(key));
        }

        var cipher = Aes.Create();
        cipher.Key = key;
        return cipher;
    }

    private static byte[]? FromBase64OrNull(string? text)
    {
        if (text is null)
        {
            return null;
        }

        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    private static byte[]? Utf8OrNull(string? text) => text is null ? null : Encoding.UTF8.GetBytes(text);
}
