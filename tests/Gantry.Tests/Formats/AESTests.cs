/*
 * Checks the project's AES helper, whose messages are a 16-byte vector followed by CBC cipher text
 * with PKCS7 padding, as raw bytes, as Base64 or as plain text. Round trips cover the lengths and
 * key sizes; FixedMessage builds messages with the platform's Aes, where a test needs exact bytes
 * or a repeatable result. The openssl tests run both directions against an outside implementation,
 * so an error made alike in encrypting and decrypting would still show.
 */
using System.Security.Cryptography;
using System.Text;
using Gantry.Formats;
using Gantry.Tests.Util;

namespace Gantry.Tests.Formats;

public sealed class AESTests
{
    private const string KeyText = "0123456789abcdef";

    /// <summary>
    /// A fixed vector makes the damaged messages the same in every run. With a random one,
    /// decrypting under the wrong key would now and then leave bytes that pass as valid padding.
    /// </summary>
    private static readonly byte[] FixedVector = Convert.FromHexString("000102030405060708090a0b0c0d0e0f");

    /// <summary>
    /// The expected length is 16 for the vector plus the UTF-8 bytes filled up to the next whole
    /// block, where a full block gains another one. So 15 bytes give 16 + 16 = 32, 16 bytes give 16
    /// + 32 = 48, and the last text, 52 bytes, gives 16 + 64 = 80.
    /// </summary>
    [Theory]
    [InlineData("", 16, 32)]
    [InlineData("fifteen bytes!!", 16, 32)]
    [InlineData("sixteen bytes!!!", 24, 48)]
    [InlineData("héllo 世界 🎮 and a longer text past two blocks", 32, 80)]
    public void Messages_are_the_vector_and_whole_padded_blocks_and_decrypt_back(string text, int keyLength, int expectedLength)
    {
        var key = Key(keyLength);
        var message = AES.AESEncryptStringToBytes(text, key);
        var base64 = AES.AESEncryptStringToBase64(text, key);

        Assert.Equal(expectedLength, message.Length);
        Assert.Equal(expectedLength, Convert.FromBase64String(base64).Length);
        Assert.Equal(text, AES.AESDecryptStringFromBytes(message, key));
        Assert.Equal(text, AES.AESDecryptStringFromBase64(base64, key));
    }

    /// <summary>
    /// Vector and one block of padding are 32 bytes, and Base64 writes 4 characters for every 3
    /// bytes begun: 11 * 4 = 44.
    /// </summary>
    [Fact]
    public void The_empty_text_is_44_Base64_characters() =>
        Assert.Equal(44, AES.AESEncryptStringToBase64("", Key(16)).Length);

    [Fact]
    public void Each_encryption_draws_a_new_vector()
    {
        var first = AES.AESEncryptStringToBytes("same", Key(16));
        var second = AES.AESEncryptStringToBytes("same", Key(16));
        // Only the first 16 bytes are compared, since they are the vector; both messages still
        // decrypt, because each carries its own.
        Assert.NotEqual(first[..16], second[..16]);
        Assert.Equal("same", AES.AESDecryptStringFromBytes(first, Key(16)));
        Assert.Equal("same", AES.AESDecryptStringFromBytes(second, Key(16)));
    }

    [Fact]
    public void Text_keys_are_their_utf8_bytes()
    {
        var base64 = AES.AESEncryptStringToBase64("head config", Encoding.UTF8.GetBytes(KeyText));
        Assert.Equal("head config", AES.AESDecryptStringFromBase64StrKey(base64, KeyText));
    }

    [Fact]
    public void A_message_given_as_text_is_read_from_its_utf8_bytes()
    {
        // A message whose bytes are all ASCII survives the trip through a text. One block of cipher
        // text is all ASCII about once in 65536 vectors; the search is fixed, so it finds the same one each run.
        var key = Encoding.UTF8.GetBytes(KeyText);
        using var aes = Aes.Create();
        aes.Key = key;
        // The prefix and 14 digits make exactly the 16 bytes a vector needs. The sequence is lazy,
        // so the search ends at the first match; without one, First would throw.
        var (vector, cipherText) = Enumerable.Range(0, 10_000_000)
            .Select(attempt => Encoding.ASCII.GetBytes($"iv{attempt:D14}"))
            .Select(candidate => (candidate, aes.EncryptCbc("hi"u8, candidate, PaddingMode.PKCS7)))
            .First(pair => pair.Item2.All(b => b < 0x80));

        // ASCII decoding keeps bytes below 0x80 one to one but replaces others, which is why the
        // search accepts only such bytes.
        var messageText = Encoding.ASCII.GetString([.. vector, .. cipherText]);
        Assert.Equal("hi", AES.AESDecryptStringFromStringStrKey(messageText, KeyText));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped()
    {
        // The mark is put in as raw bytes ahead of the text, so the decrypted bytes really begin
        // with it.
        var message = FixedMessage([0xEF, 0xBB, 0xBF, .. "text"u8], Key(16));
        Assert.Equal("text", AES.AESDecryptStringFromBytes(message, Key(16)));
    }

    public static TheoryData<string, byte[]?, byte[]?> UnreadableMessages()
    {
        // Five bytes and eleven of padding fill one block, so the message is 32 bytes long; the
        // cuts below leave 10, 16 and 31 of them.
        var good = FixedMessage("hello"u8.ToArray(), Key(16));
        var badPadding = (byte[])good.Clone();
        // The vector's last byte is XORed into the last plain byte: the padding 0B becomes F4.
        badPadding[15] ^= 0xFF;
        return new TheoryData<string, byte[]?, byte[]?>
        {
            { "null message", null, Key(16) },
            { "null key", good, null },
            { "shorter than a vector", good[..10], Key(16) },
            { "a vector without cipher text", good[..16], Key(16) },
            { "not whole blocks", good[..^1], Key(16) },
            { "wrong key", good, Encoding.UTF8.GetBytes("fedcba9876543210") },
            { "bad padding", badPadding, Key(16) },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableMessages))]
    public void An_unreadable_message_decrypts_to_null(string damage, byte[]? message, byte[]? key)
    {
        Assert.True(AES.AESDecryptStringFromBytes(message, key) is null, damage);
        // A null message stays null as Base64, so both ways of decrypting see the same damage.
        var base64 = message is null ? null : Convert.ToBase64String(message);
        Assert.True(AES.AESDecryptStringFromBase64(base64, key) is null, damage);
    }

    /// <summary>
    /// The text abc uses only Base64 characters, but its length is not a multiple of 4.
    /// </summary>
    [Theory]
    [InlineData("not base64 ***")]
    [InlineData("abc")]
    [InlineData(null)]
    public void Text_that_is_not_Base64_decrypts_to_null(string? text)
    {
        Assert.Null(AES.AESDecryptStringFromBase64(text, Key(16)));
        Assert.Null(AES.AESDecryptStringFromBase64StrKey(text, KeyText));
        // This method takes the text's own bytes as the message instead of decoding Base64. The
        // texts here have 14 and 3 bytes, too few for a vector, so the result is null for that
        // reason.
        Assert.Null(AES.AESDecryptStringFromStringStrKey(text, KeyText));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(20)]
    public void A_key_of_a_length_AES_does_not_take_raises(int length)
    {
        Assert.Throws<ArgumentException>(() => AES.AESEncryptStringToBytes("x", new byte[length]));
        // The message is long enough and made of whole blocks, so the key alone is at fault.
        // Unlike a null key, which gives null, a key of the wrong length raises.
        Assert.Throws<ArgumentException>(() => AES.AESDecryptStringFromBytes(new byte[32], new byte[length]));
    }

    [ToolTheory("openssl")]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Openssl_decrypts_messages_written_here(int keyLength)
    {
        const string text = "{\"spMark\":\"名前\"} and more than one block of text";
        var message = AES.AESEncryptStringToBytes(text, Key(keyLength));
        // Openssl gets the vector as an argument and only the cipher text as input, so the message
        // is split after byte 16. The key length in bytes times 8 names the cipher, 128, 192 or
        // 256.
        var plain = ExternalTool.RunText(
            "openssl",
            ["enc", "-d", $"-aes-{keyLength * 8}-cbc", "-K", Convert.ToHexString(Key(keyLength)), "-iv", Convert.ToHexString(message[..16])],
            message[16..]);
        Assert.Equal(text, plain);
    }

    [ToolTheory("openssl")]
    [InlineData(16)]
    [InlineData(24)]
    [InlineData(32)]
    public void Messages_written_by_openssl_decrypt_here(int keyLength)
    {
        const string text = "written by openssl: 世界";
        var vector = RandomNumberGenerator.GetBytes(16);
        var cipherText = ExternalTool.Run(
            "openssl",
            ["enc", $"-aes-{keyLength * 8}-cbc", "-K", Convert.ToHexString(Key(keyLength)), "-iv", Convert.ToHexString(vector)],
            Encoding.UTF8.GetBytes(text));
        // Openssl's output holds no vector when the key is given directly, so it is put in front
        // to form the message the helper reads.
        Assert.Equal(text, AES.AESDecryptStringFromBase64(Convert.ToBase64String([.. vector, .. cipherText]), Key(keyLength)));
    }

    /// <summary>
    /// Takes the first characters of a 32-character text, so 32 is the longest key it can give, and
    /// Key(16) has the same bytes as KeyText.
    /// </summary>
    private static byte[] Key(int length) => Encoding.ASCII.GetBytes("0123456789abcdefghijklmnopqrstuv"[..length]);

    /// <summary>
    /// Encrypts raw bytes without the class under test, so a test can choose plain bytes and know
    /// the vector.
    /// </summary>
    private static byte[] FixedMessage(byte[] plain, byte[] key)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return [.. FixedVector, .. aes.EncryptCbc(plain, FixedVector, PaddingMode.PKCS7)];
    }
}
