/*
 * Drives two light profiles from a Lua script and compares what the script reads back with the
 * numbers the profiles were built from. The constructor builds a parent with a warm and a cold
 * switcher below it and publishes the parent to Lua as "lighting". The script turns one child's
 * switcher on and the others off, and the host is stepped between switching and reading so that
 * the change can apply.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Lighting.Profiles;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Lighting.Profiles;

/// <summary>A script swaps a lighting scene between two light profiles through the bound switchers, on the real interpreter.</summary>
public sealed class LightProfileScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;

    public LightProfileScriptTests()
    {
        lua = game.PreparedState();
        var lighting = new SceneObject("Lighting");
        // Warm starts enabled and cold disabled, so the first reading must show warm before the
        // script has switched anything.
        Profile(lighting, "Warm", new Color(1, 0.5f, 0.25f), new Color(1, 0.75f, 0.5f), 30, enabled: true);
        Profile(lighting, "Cold", new Color(0.25f, 0.5f, 1), new Color(0.5f, 0.75f, 1), 12, enabled: false);
        lua.SetPath("lighting", lighting);
    }

    public void Dispose() => game.Dispose();

    private static void Profile(SceneObject parent, string name, Color fog, Color sky, float shadowDistance, bool enabled)
    {
        var owner = new SceneObject(name);
        owner.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var switcher = owner.AddComponent<LightProfileSwitcher>();
        // Switched off until the profile is complete; the last line of the method then decides
        // whether it comes into force.
        switcher.Enabled = false;
        switcher.profile = new LightProfile
        {
            name = name,
            fogData = new SerializedFogData { isEnable = true, mode = 2, fogColor = fog, density = 0.02f },
            envData = new SerializedEnvironmentData { active = true, ambientMode = SerializedEnvironmentData.TrilightMode, skyColor = sky, equatorColor = new Color(sky.R / 2, sky.G / 2, sky.B / 2), groundColor = new Color(0.25f, 0.25f, 0.25f) },
            shadowData = new SerializedShadowData { maxDistance = shadowDistance },
        };
        switcher.Enabled = enabled;
    }

    /// <summary>
    /// Lua sequences start at index 1 and their keys are numbers held as doubles, hence the range
    /// from 1 and the cast.
    /// </summary>
    private object?[] Array(string name)
    {
        var table = (LuaTable)lua.GetPath(name)!;
        return [.. Enumerable.Range(1, table.Length).Select(i => table[(double)i])];
    }

    private static double[] Doubles(LuaTable row) => [.. Enumerable.Range(1, row.Length).Select(i => (double)row[(double)i]!)];

    [Fact]
    public void A_script_switches_the_lighting_between_two_profiles_and_reads_back_fog_ambient_and_shadow_distance()
    {
        // When switching to warm, its switcher goes on while cold is still on, as the children are
        // visited in order. Both changes are made before the next step, so the reading afterwards
        // sees one profile.
        lua.DoString("""
            function Switch(name)
                local holder = lighting.transform
                for i = 0, holder.childCount - 1 do
                    local child = holder:GetChild(i)
                    child:GetComponent("LightProfileSwitcher").enabled = child.name == name
                end
            end
            function Read(into)
                local settings = RenderSettings.current
                local fog, sky = settings.fogColor, settings.ambientSkyColor
                into[#into + 1] = { fog.r, fog.g, fog.b, sky.r, sky.g, sky.b, settings.ambientEquatorColor.b, RenderPipelineUtils.GetShadowDistance() }
            end
            seen = {}
            """);
        game.Host.Step();
        // Read comes before Switch in the chunk, so it records what the previous step applied.
        lua.DoString("Read(seen) Switch('Cold')");
        game.Host.Step();
        lua.DoString("Read(seen) Switch('Warm')");
        game.Host.Step();
        lua.DoString("Read(seen)");

        // The order is fog red, green, blue, then sky red, green, blue, equator blue and shadow
        // distance. Equator blue is half of sky blue, 0.5 / 2 = 0.25. These fractions are exact in
        // binary, so the values can be compared as doubles without a tolerance.
        double[] warm = [1, 0.5, 0.25, 1, 0.75, 0.5, 0.25, 30];
        double[] cold = [0.25, 0.5, 1, 0.5, 0.75, 1, 0.5, 12];
        Assert.Equal([warm, cold, warm], Array("seen").Select(row => Doubles((LuaTable)row!)));
        Assert.Empty(game.Errors);
    }
}
