/*
 * Checks SpriteRendererHelper from two sides: one test drives it through Lua scripts, the other
 * calls it directly from C#. Both let the helper put an atlas sprite on an object's SpriteRenderer
 * and then look at the SpriteLoadCompanion on that object to see which atlas loader it holds.
 * LoaderFixture comes first in each test, because it boots the game whose singletons the helper
 * and the load manager are reached through.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Lua;
using Gantry.Resource.Companions;
using Gantry.Resource.Loaders;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Resource.Companions;

/// <summary>A rider model whose nested "Badge" node carries a sprite renderer; sprites come from the fixture's "icons" atlas (sprites "a" and "b").</summary>
public sealed class SpriteRendererHelperTests
{
    private const string Icons = "ui/common/icons.spriteatlas";

    [Fact]
    public void A_script_finds_a_nested_node_shows_an_atlas_sprite_on_it_and_keeps_it_when_a_sprite_or_atlas_is_unknown_with_one_line_for_a_missing_sprite()
    {
        using var game = new LoaderFixture(fixture => fixture.Write("assets/models/rider.prefab", """
            { "root": { "name": "Rider", "children": [ { "name": "Body", "children": [ { "name": "Shoulder", "children": [ { "name": "Badge" } ] } ] } ] } }
            """));
        var rider = GameObjectLoadManager.Instance!.Instantiate("models/rider")!;
        var renderer = rider.Transform.Find("Body/Shoulder/Badge")!.SceneObject.AddComponent<SpriteRenderer>();
        using var lua = new LuaState();
        lua.RegisterAllBindings();
        lua.SetPath("rider", rider);
        // All runs share one Lua state, so the globals helper and badge set by the first script
        // are still there for the later ones.
        object?[] Run(string script) => lua.DoString(script.Replace("ICONS", Icons), "sprites");

        var shown = Run("""
            helper = SpriteRendererHelper.Instance
            badge = rider.transform:FindRecursively("Badge").gameObject
            helper:SetSpriteRendererSprite(badge, "ICONS", "b", false)
            return badge:GetComponent("SpriteRenderer").sprite.name
            """);
        // The capture wraps this script alone, so its single log entry has to come from the
        // unknown sprite name.
        using (var log = EngineLog.Capture())
        {
            Assert.Equal(["b"], Run("""
                helper:SetSpriteRendererSprite(badge, "ICONS", "missing", false)
                return badge:GetComponent("SpriteRenderer").sprite.name
                """));
            Assert.Contains("\"missing\"", Assert.Single(log.Entries).Message);
        }
        // Three calls that must leave the badge on "b": an unknown atlas, a nil object, and the
        // rider root, which has no SpriteRenderer of its own.
        var afterOthers = Run("""
            helper:SetSpriteRendererSprite(badge, "ui/common/nothing.spriteatlas", "a", false)
            helper:SetSpriteRendererSprite(nil, "ICONS", "a", false)
            helper:SetSpriteRendererSprite(rider, "ICONS", "a", false)
            return badge:GetComponent("SpriteRenderer").sprite.name
            """);

        Assert.Equal(["b"], shown);
        Assert.Equal(["b"], afterOthers);
        Assert.True(EngineObject.IsAlive(renderer.Sprite));
        Assert.NotNull(renderer.SceneObject.GetComponent<SpriteLoadCompanion>()!.GetLoader(Icons));
    }

    [Fact]
    public void Releasing_an_objects_sprites_gives_back_its_atlas()
    {
        using var game = new LoaderFixture();
        var badge = new Engine.Scene.SceneObject("Badge");
        badge.AddComponent<SpriteRenderer>();
        var helper = SpriteRendererHelper.Instance!;

        helper.SetSpriteRendererSprite(badge, Icons, "a", false);
        // Fetched before the release so that its count can still be read afterwards; zero shows
        // that the helper held the last reference.
        var atlas = badge.GetComponent<SpriteLoadCompanion>()!.GetLoader(Icons)!;
        helper.ReleaseGameObjectSprite(badge);

        Assert.Equal(0, atlas.RefCount);
    }
}
