/*
 * Checks GameConfig's static build flag, layer numbers and platform name against what Debug,
 * Layers and GantryUtils report for the same things. The layer test is fed by LayerCases, which
 * pairs each name with a constant. The platform test opens a HeadlessHost, because GetPlatformName
 * takes no argument and answers from the engine that is running. IsPublishVersion is shared by the
 * whole process, so the test that changes it has to put it back.
 */
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Logging;
using Gantry.Tests.Logging;
using Gantry.Util;

namespace Gantry.Tests.Config;

/// <summary>
/// Classes in one xunit collection run one after another, which matters because a test here
/// overwrites a static flag.
/// </summary>
[Collection(GlobalLogSettings.Name)]
public class GameConfigTests
{
    [Fact]
    public void The_default_build_is_a_development_build_with_warning_level_logging()
    {
        Assert.True(Debug.isDebugBuild);
        Assert.False(GameConfig.IsPublishVersion);
        Assert.Equal("dev", GameConfig.pubOrDev);
        Assert.Equal(Debug.LOG_LEVEL_WARNING, Debug.DefaultLogLevel(GameConfig.IsPublishVersion));
    }

    [Fact]
    public void A_publish_build_reports_pub_and_silences_gated_logging()
    {
        var kept = GameConfig.IsPublishVersion;
        // The finally block restores the flag even when an assertion fails; left at true, it would
        // break the default-build test.
        try
        {
            GameConfig.IsPublishVersion = true;
            Assert.Equal("pub", GameConfig.pubOrDev);
            Assert.Equal(Debug.LOG_LEVEL_RELEASE, Debug.DefaultLogLevel(true));
        }
        finally
        {
            GameConfig.IsPublishVersion = kept;
        }
    }

    public static TheoryData<string, int> LayerCases => new()
    {
        { "Default", GameConfig.DefaultLayer }, { "UI", GameConfig.UILayer }, { "UI3D", GameConfig.UI3DLayer },
        { "UIHide", GameConfig.UIHideLayer }, { "UINoBlur", GameConfig.UINoBlurLayer }, { "Player", GameConfig.PlayerLayer },
        { "MainPlayer", GameConfig.MainPlayerLayer }, { "NPC", GameConfig.NPCLayer }, { "Effect", GameConfig.EffectLayer },
        { "Drag", GameConfig.DragLayer }, { "DragField", GameConfig.DragFieldLayer }, { "Preview", GameConfig.PreviewLayer },
        { "Reflection", GameConfig.ReflectionLayer }, { "ParticleRT", GameConfig.ParticleRTLayer }, { "Hide", GameConfig.HideLayer },
        { "UINoReflection", GameConfig.UINoReflectionLayer }, { "BoundMoveField", GameConfig.BoundMoveField },
    };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void Each_layer_number_is_the_layer_table_s_number_for_its_name(string name, int layer)
    {
        // A name and a constant that agreed on an invalid number would pass this line, so validity
        // is asserted separately.
        Assert.Equal(Layers.NameToLayer(name), layer);
        Assert.True(Layers.IsValid(layer));
    }

    [Fact]
    public void Only_the_player_layers_count_as_player_layers()
    {
        Assert.True(GameConfig.IsPlayerLayer(GameConfig.PlayerLayer));
        Assert.True(GameConfig.IsPlayerLayer(GameConfig.MainPlayerLayer));
        Assert.False(GameConfig.IsPlayerLayer(GameConfig.NPCLayer));
        Assert.False(GameConfig.IsPlayerLayer(-1));
    }

    [Theory]
    [InlineData(AppPlatform.Android, "Android")]
    [InlineData(AppPlatform.Windows, "Windows")]
    public void The_platform_name_follows_the_platform_the_engine_presents(AppPlatform platform, string name)
    {
        using var folder = new Util.TempFolder();
        // Declared after the folder, the host is disposed first, while its docs and pkg folders
        // still exist.
        using var host = new HeadlessHost(new AppOptions { DocumentsFolder = folder["docs"], PackageFolder = folder["pkg"], Platform = platform });
        Assert.Equal(name, GameConfig.GetPlatformName());
        Assert.Equal(name, GantryUtils.GetPlatformNameByRuntimePlatform(platform));
    }

    [Fact]
    public void An_unnamed_platform_has_no_name_and_without_an_engine_the_platform_is_Android()
    {
        Assert.Null(GantryUtils.GetPlatformNameByRuntimePlatform((AppPlatform)99));
        // No host is open in this test, so the name comes from the fallback.
        Assert.Equal("Android", GameConfig.GetPlatformName());
    }
}
