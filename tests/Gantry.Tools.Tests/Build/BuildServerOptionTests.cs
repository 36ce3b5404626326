/*
 * Checks how BuildSettings handles the address of a patch server: ServerUrlProblem returns null
 * for a URL it accepts and otherwise a message quoting the text, while ServeFrom fills the version
 * settings from one.
 */
using Gantry.Tools.Build;

namespace Gantry.Tools.Tests.Build;

public sealed class BuildServerOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("https://cdn.example.com/game", true)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///tmp/patch", false)]
    [InlineData("127.0.0.1:8080", false)]
    [InlineData("patch", false)]
    public void Only_http_and_https_urls_can_name_the_patch_server(string url, bool accepted)
    {
        var problem = BuildSettings.ServerUrlProblem(url);

        Assert.Equal(accepted, problem is null);
        if (!accepted) Assert.Contains($"'{url}'", problem);
    }

    [Fact]
    public void A_server_url_sets_both_url_lists_with_a_closing_slash_and_turns_patching_on_for_the_whole_patch()
    {
        var settings = new BuildSettings();

        settings.ServeFrom("http://127.0.0.1:8080");

        // The URL was given without its closing slash, so this shows one being added.
        Assert.Equal(["http://127.0.0.1:8080/"], settings.version.versionUrls);
        Assert.Equal(["http://127.0.0.1:8080/"], settings.version.resUrls);
        Assert.True(settings.version.appPatch);
        Assert.Equal(-1, settings.version.patchPhaseSize);
    }
}
