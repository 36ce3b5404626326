/*
 * Checks the text component's layout information, links, timed reveal and inline sprites. Layout
 * and link tests read GetTextInfo or TextInfo, while drawing tests step the UIFixture host and
 * inspect the meshes whose source is the text. The reveal tests start from RevealOverASecond,
 * which fixes the frame time so that a frame count stands for a share of the reveal.
 * InlineSpriteTests sets up the current TextMeshSettings before it draws a sprite or asks for a
 * sprite asset.
 */
using System.Numerics;
using Gantry.Engine.UI;
using Gantry.Engine.UI.TextMesh;

namespace Gantry.Engine.Tests.UI.TextMesh;

public class TextMeshTextTests
{
    /// <summary>
    /// Shown without its tags this reads "Go north east or south west.", with the links starting at
    /// 3, 9 and 17. The ids cover the bare, quoted and hyphenated forms.
    /// </summary>
    private const string ThreeLinks = "Go <link=north>north</link> <link=\"east\">east</link> or <link=south-west>south west</link>.";

    [Fact]
    public void Text_information_counts_lines_at_the_rect_width_for_any_string()
    {
        using var ui = new UIFixture();
        var text = UIFixture.Add<TextMeshText>("Text", ui.Canvas.Transform, 0, 0, 2000, 400);
        text.FontSize = 24;
        const string sentence = "one two three four five six seven eight nine ten";

        var wide = text.GetTextInfo(sentence).LineCount;
        // Only the rect changes, from 2000 to 150 wide, so the extra lines come from wrapping.
        text.RectTransform.SizeDelta = new Vector2(150, 400);
        var narrow = text.GetTextInfo(sentence).LineCount;

        Assert.Equal(1, wide);
        Assert.InRange(narrow, 3, 10);
        Assert.Equal(2, text.GetTextInfo("a\nb").LineCount);
        // GetTextInfo lays out the string it is given and leaves the component's own text empty.
        Assert.Equal("", text.Text);
    }

    [Fact]
    public void Links_are_listed_with_ids_texts_and_ranges_of_the_shown_text()
    {
        using var ui = new UIFixture();
        var text = UIFixture.Add<TextMeshText>("Text", ui.Canvas.Transform, 0, 0, 2000, 400);

        var info = text.GetTextInfo(ThreeLinks);

        Assert.Equal(3, info.LinkCount);
        Assert.Equal(
            [new("north", "north", 3, 5), new("east", "east", 9, 4), new("south-west", "south west", 17, 10)],
            info.LinkInfo);
        // Links do not nest: inside an open link a second opening tag is plain text, and the first
        // closing tag ends the outer link. The later closing tag and the lone b tag add no link.
        var nested = Assert.Single(text.GetTextInfo("<link=a>open <link=b>nested</link> and </link><b>").LinkInfo);
        Assert.Equal(("a", "open <link=b>nested"), (nested.Id, nested.Text));
    }

    [Fact]
    public void The_link_under_a_screen_point_is_the_one_whose_characters_hold_it()
    {
        using var ui = new UIFixture();
        var text = UIFixture.Add<TextMeshText>("Text", ui.Canvas.Transform, 100, 200, 1500, 300);
        text.FontSize = 40;
        text.Text = ThreeLinks;
        ui.Host.Step();
        var characters = text.TextInfo.CharacterInfo;

        // Characters are found by their Index in the shown text: 10 is the "a" of "east", in link
        // 1, and 14 the "o" of "or", in no link.
        Assert.Equal(1, text.FindIntersectingLink(ScreenPointOf(text, characters.Single(c => c.Index == 10)), null));
        Assert.Equal(-1, text.FindIntersectingLink(ScreenPointOf(text, characters.Single(c => c.Index == 14)), null));
        // Index 7 is the last letter of "north". Two units to the right of it and slightly above
        // the lower edge of the first character lies the space between two links, which must not
        // count as either.
        var space = characters.Single(c => c.Index == 7).TopRight with { Y = characters[0].BottomLeft.Y + 5 };
        Assert.Equal(-1, text.FindIntersectingLink(RectScreenMath.WorldToScreenPoint(null, text.Transform.TransformPoint(new Vector3(space + new Vector2(2, 0), 0))), null));
    }

    [Fact]
    public void A_reveal_at_half_its_duration_draws_half_the_visible_characters()
    {
        using var ui = new UIFixture();

        var (text, reveal) = RevealOverASecond(ui, "<color=#ff0000>abcd</color> <link=x>efgh</link>");
        ui.Host.Step(10);

        Assert.Equal(4, text.MaxVisibleCharacters);
        // DrawnVertices runs one more frame, which takes the reveal to 0.55 s; 8 * 0.55 = 4.4
        // still shows four whole characters, at four vertices each.
        Assert.Equal(4 * 4, DrawnVertices(ui, text));
        // With the frame run by DrawnVertices this makes 23 frames, or 1.15 s, which is past the
        // one second duration.
        ui.Host.Step(12);
        Assert.False(reveal.IsPlaying);
        Assert.Equal(8 * 4, DrawnVertices(ui, text));
    }

    [Theory]
    [InlineData("hidden and shown again in one frame")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void A_reveal_whose_text_goes_off_mid_way_ends_with_the_whole_text_shown(string how)
    {
        using var ui = new UIFixture();
        var (text, reveal) = RevealOverASecond(ui, "abcdefgh");
        ui.Host.Step(10);

        switch (how)
        {
            case "disabled":
                text.Enabled = false;
                break;
            case "destroyed":
                Engine.Core.EngineObject.Destroy(text.SceneObject);
                break;
            default:
                // Both calls come before the next frame, so the text is active again by then and
                // the reveal has to react to the deactivation itself.
                text.SceneObject.SetActive(false);
                text.SceneObject.SetActive(true);
                break;
        }
        ui.Host.Step();

        // int.MaxValue stands for no limit, so the whole text shows. Both values are read after
        // the step, in the destroyed case too.
        Assert.Equal((false, int.MaxValue), (reveal.IsPlaying, text.MaxVisibleCharacters));
    }

    [Fact]
    public void A_killed_reveal_stays_where_it_was_even_when_its_text_goes_off_later()
    {
        using var ui = new UIFixture();
        var (text, reveal) = RevealOverASecond(ui, "abcdefgh");
        ui.Host.Step(10);

        // Killing leaves the limit at the four characters reached, and the later deactivation must
        // not lift it as it would for a running reveal.
        reveal.Kill();
        text.SceneObject.SetActive(false);
        ui.Host.Step();

        Assert.Equal((false, 4), (reveal.IsPlaying, text.MaxVisibleCharacters));
    }

    // Stepped by 0.05 s, ten frames are half the reveal.
    private static (TextMeshText Text, TextReveal Reveal) RevealOverASecond(UIFixture ui, string content)
    {
        var text = UIFixture.Add<TextMeshText>("Text", ui.Canvas.Transform, 0, 0, 1500, 300);
        text.Text = content;
        // The frame time is set before the reveal starts, so every frame counted by the callers
        // lasts 0.05 s.
        ui.Host.FrameDelta = 0.05f;
        return (text, TextReveal.Play(text, 1f));
    }

    /// <summary>
    /// Steps a frame before counting, so a running reveal moves on by one frame with each call.
    /// </summary>
    private static int DrawnVertices(UIFixture ui, TextMeshText text)
    {
        ui.Host.Step();
        return ui.Frame.Meshes.Where(mesh => mesh.Source == text).Sum(mesh => mesh.Vertices.Count);
    }

    /// <summary>
    /// The middle of the character's box is in the text's local space, so it goes through the
    /// transform to world space and then to the screen.
    /// </summary>
    private static Vector2 ScreenPointOf(TextMeshText text, TextMeshCharacterInfo character) =>
        RectScreenMath.WorldToScreenPoint(null, text.Transform.TransformPoint(new Vector3((character.BottomLeft + character.TopRight) / 2, 0)));
}

public class InlineSpriteTests
{
    [Fact]
    public void An_inline_sprite_draws_its_atlas_region_over_its_placeholder()
    {
        using var ui = new UIFixture();
        var texture = new Gantry.Engine.Assets.Textures.Texture(64, 32, "emoji");
        // The regions split the 64 wide texture in half, so star starts at u = 0 and moon at 32 /
        // 64 = 0.5.
        var atlas = new Gantry.Engine.Assets.Textures.SpriteAtlas(texture, [new(texture, new Gantry.Engine.Core.Rect(0, 0, 32, 32), name: "star"), new(texture, new Gantry.Engine.Core.Rect(32, 0, 32, 32), name: "moon")]);
        TextMeshSettings.Current.DefaultSpriteAsset = new TextMeshSpriteAsset(atlas);
        var text = UIFixture.Add<TextMeshText>("Text", ui.Canvas.Transform, 0, 0, 800, 100);
        text.FontSize = 30;
        // Moon is picked by name and star by index 0. No region is called sun, so the third tag
        // draws no sprite and two meshes are expected.
        text.Text = "a<sprite name=moon>b<sprite=0><sprite name=sun>";

        ui.Host.Step();

        var sprites = ui.Frame.Meshes.Where(mesh => mesh.Source == text && mesh.Texture == texture).ToList();
        Assert.Equal(2, sprites.Count);
        var moon = sprites[0].Vertices;
        // The sprite is as wide as the font size, 30, not the 32 pixels of its region.
        Assert.Equal(30, moon.Max(v => v.Position.X) - moon.Min(v => v.Position.X), 2);
        Assert.Equal(0.5f, moon.Min(v => v.Uv.X), 3);
        Assert.Equal(0f, sprites[1].Vertices.Min(v => v.Uv.X), 3);
    }

    [Fact]
    public void Sprite_asset_names_are_asked_for_once_and_paths_are_refused()
    {
        using var ui = new UIFixture();
        using var log = Gantry.Engine.Tests.Assets.EngineLogCapture.Start();
        var settings = TextMeshSettings.Current;
        var asked = new List<string>();
        // The null answer has to be remembered too, or the second "faces" would be asked for
        // again.
        settings.SpriteAssetRequest = name =>
        {
            asked.Add(name);
            return null;
        };

        foreach (var name in new[] { "faces", "faces", "ui/faces", "..", "a\\b", "ui/faces", "other" }) Assert.Null(settings.GetSpriteAsset(name));

        // Names with a slash or backslash and ".." never reach the request. Four such names are
        // passed but three errors expected, as the repeated "ui/faces" is logged once.
        Assert.Equal(["faces", "other"], asked);
        Assert.Equal(3, log.Errors.Count(line => line.StartsWith("Text: refused sprite asset name", StringComparison.Ordinal)));
    }
}
