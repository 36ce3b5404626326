/*
 * Checks that a configured head config key wins over the development key, that null or empty falls
 * back to it, and that the chosen key works in an AES round trip.
 */
using Gantry.Formats;

namespace Gantry.Tests.Formats;

public sealed class CryptoSettingsTests
{
    [Theory]
    [InlineData(null, CryptoSettings.DevelopmentHeadConfigKey)]
    [InlineData("", CryptoSettings.DevelopmentHeadConfigKey)]
    [InlineData("Release-key-0001", "Release-key-0001")]
    public void The_build_setting_chooses_the_head_config_key(string? configured, string expected) =>
        Assert.Equal(expected, CryptoSettings.ChooseHeadConfigKey(configured));

    /// <summary>
    /// The last case has 16 characters, but "ä" takes two bytes in UTF-8, so counting characters
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("too short")]
    [InlineData("seventeen chars!!")]
    [InlineData("sixteen chärs 16")]
    public void A_key_that_is_not_16_ASCII_characters_is_refused(string configured) =>
        Assert.Throws<InvalidOperationException>(() => CryptoSettings.ChooseHeadConfigKey(configured));

    [Fact]
    public void The_head_config_key_is_an_AES_128_key()
    {
        var message = AES.AESEncryptStringToBase64("[]", CryptoSettings.HeadConfigKeyBytes);
        Assert.Equal("[]", AES.AESDecryptStringFromBase64StrKey(message, CryptoSettings.HeadConfigKey));
    }
}
