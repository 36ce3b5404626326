using System.Numerics;
using Gantry.Engine.Animation;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.Startup;

/// <summary>The sample's gallery, opened by script in the started sample game.</summary>
[Collection(StartupRuns.Name)]
public sealed class SampleGalleryTests
{
    [Fact]
    public void The_motion_page_plays_its_clip_from_Lua_whose_end_event_reaches_the_page_and_its_tween_slides_the_panel()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        run.Lua!.lua!.DoString("""require("demo.gallery").Open()""", "=test");
        Assert.True(run.StepUntil(() => run.Logged("Demo: gallery pulse finished")), run.LogText);
        var world = SceneWorld.RequireCurrent();
        var pulse = world.FindActive<LegacyAnimation>()!;
        Assert.Equal("Pulse", pulse.SceneObject.Name);
        Assert.True(run.StepUntil(() => world.FindObject("Tweened")?.RectTransform?.AnchoredPosition == new Vector2(500, 200)), run.LogText);

        var frames = 0;
        Assert.True(run.StepUntil(() => ++frames > 150));
        Assert.True(pulse.IsPlaying("pulse"));
        Assert.Equal(1, run.Count("Demo: gallery pulse finished"));
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }

    [Fact]
    public void A_script_sends_an_emoji_chat_line_to_the_emoji_page_and_a_click_on_its_link_brings_the_link_data_back()
    {
        using var run = new StartupRun();
        run.StepUntilGameStarted();

        run.Lua!.lua!.DoString("""
            local gallery = require("demo.gallery").Open()
            page = require("demo.gallery.emojipage").New()
            UIUtils.CreateUIChild("demo/gallery/emojipage", page, gallery, "Page", 0, 0, true, -1, nil, 0)
            page.controller:GetCom(14, "Chat").text = "from a script: <4|the quest|quest:9|ffcc00> <01leaf>"
            """, "=test");
        var chat = SceneWorld.RequireCurrent().FindActive<UIEmojiText>()!;
        Assert.True(run.StepUntil(() => chat.ShownItems.Any(item => item.Etype == EmojiType.Link)), run.LogText);
        chat.ShownItems.First(item => item.Etype == EmojiType.Link).Button!.OnClick.Invoke();

        Assert.True(run.Logged("Demo: emoji link quest:9"), run.LogText);
        Assert.Contains(chat.ShownItems, item => item.Etype == EmojiType.Icon && item.Image is Engine.UI.Image { Sprite.Name: "leaf" });
        Assert.DoesNotContain(run.Entries, entry => entry.Level == Engine.Core.LogLevel.Error);
    }
}
