/*
 * Tests that Destroy and DestroyNow both refuse objects that all engines in the process share.
 * Each default is fetched, passed to both calls and fetched again to see that it is still alive,
 * while the captured log must show the refusals.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Tests.Core;

/// <summary>The defaults every engine of the process shares cannot be destroyed by one of them.</summary>
public class SharedDefaultDestroyTests
{
    public static TheoryData<string, Func<EngineObject>> Defaults => new()
    {
        { "white texture", () => Texture.White },
        { "black cube", () => Cubemap.Black },
        { "default UI material", () => Material.DefaultUI },
        { "error shader", () => BuiltinShaders.ErrorShader },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Destroying_a_shared_default_is_refused_with_an_error_and_it_stays_usable(string what, Func<EngineObject> shared)
    {
        using var log = EngineLog.Capture();

        EngineObject.Destroy(shared());
        EngineObject.DestroyNow(shared());

        Assert.True(EngineObject.IsAlive(shared()), what);
        // One error for each of the two calls, so neither is refused silently.
        Assert.Equal(2, log.Errors.Count(error => error.Message.Contains("shared by every engine")));
    }
}
