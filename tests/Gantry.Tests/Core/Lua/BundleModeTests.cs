/*
 * Checks what happens to Lua loading when ResConfig.isLoadFromBundle is off: filling the store
 * throws, and the head phase logs that error and ends. The flag is static, so it is switched off
 * around each test.
 */
using Gantry.Resource;

namespace Gantry.Tests.Core.Lua;

/// <summary>The bundle-mode switch is process-wide, so the tests that turn it off run alone, after the others.</summary>
[CollectionDefinition(nameof(BundleModeTests), DisableParallelization = true)]
[Collection(nameof(BundleModeTests))]
public sealed class BundleModeTests : IDisposable
{
    private readonly LuaHostFixture game = new();

    /// <summary>
    /// Field initialisers run before this body, so the fixture is built before the flag goes off.
    /// </summary>
    public BundleModeTests() => ResConfig.isLoadFromBundle = false;

    public void Dispose()
    {
        // Restored before the fixture is disposed, so an exception there cannot leave the flag
        // off.
        ResConfig.isLoadFromBundle = true;
        game.Dispose();
    }

    [Fact]
    public void Outside_bundle_mode_the_store_cannot_be_filled()
    {
        var error = Assert.Throws<InvalidOperationException>(() => game.Module.LoadLuaBuffer(false));
        Assert.Equal("Only Bundle Mode is supported in Non Editor Platform", error.Message);
    }

    [Fact]
    public void The_head_phase_logs_the_failure_and_ends_without_waiting()
    {
        game.Module.PreInitHead();
        var runner = Gantry.Core.CoreRunner.GetRunner()!;
        var routine = runner.StartRoutine(game.Module.InitHeadLua());
        // One step is enough: the routine must finish at once rather than wait for Lua that will
        // not load.
        game.Host.Step();

        Assert.True(routine.IsDone);
        Assert.Contains(game.Errors, e => e.Contains("The head Lua failed to start") && e.Contains("Only Bundle Mode is supported"));
    }
}
