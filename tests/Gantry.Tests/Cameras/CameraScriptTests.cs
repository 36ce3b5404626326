/*
 * Checks the camera switch event with Lua functions as handlers: when it is raised, what it
 * passes, and when a handler's reference is released. The handler is a single slot on the camera
 * manager, so assigning a new function drops the old one. The manager and the Lua state are shared
 * by C# and the scripts, and stepping the host lets the brain notice a change of priority.
 */
using Gantry.Cameras;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Runtime;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Cameras;

/// <summary>The live-camera event as scripts use it, on the real interpreter.</summary>
public sealed class CameraScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;
    private readonly BaseCameraManager manager;

    public CameraScriptTests()
    {
        game.Host.FrameDelta = 0.1f;
        lua = game.PreparedState();
        manager = BaseCameraManager.Instance!;
        manager.Init();
        // One second outlasts the three 0.1 s frames after the switch, so the blend is still
        // running whenever the handler could be called.
        manager.mainCameraBrain!.DefaultBlend = new BlendDefinition(BlendStyle.EaseInOut, 1f);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_script_hears_each_switch_of_the_main_brain_once_with_the_incoming_camera_after_the_blend_began()
    {
        lua.DoString("""
            heard = {}
            BaseCameraManager.Instance.cameraActivatedEvent = function(incoming, outgoing)
              heard[#heard + 1] = incoming.name .. (outgoing and " from " .. outgoing.name or "") .. (BaseCameraManager.Instance.mainCameraBrain.isBlending and " blending" or "")
            end
            local function shot(name, priority)
              local camera = GameObject.New(name):AddComponent("VirtualCamera")
              camera.priority = priority
              return camera
            end
            wide = shot("Wide", 10)
            close = shot("Close", 5)
            """);
        game.Host.Step();
        lua.DoString("close.priority = 20");
        game.Host.Step(3);

        var heard = ((LuaTable)lua.GetPath("heard")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (string)p.Value!);
        // Wide is the first camera, so there is nothing to blend from. Close is heard once
        // although three frames ran, and without a from part, because the handler receives no
        // outgoing camera.
        Assert.Equal(["Wide", "Close blending"], heard);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_replaced_script_function_is_released_and_teardown_releases_the_last_with_the_main_brain()
    {
        lua.DoString("""
            calls = 0
            BaseCameraManager.Instance.cameraActivatedEvent = function() calls = calls + 1 end
            """);
        var function = manager.cameraActivatedEvent!;
        lua.DoString("BaseCameraManager.Instance.cameraActivatedEvent = function() calls = calls + 10 end");
        // Assignment alone releases the old function; no frame or garbage collection is waited
        // for.
        Assert.False(LuaReference.IsAliveReference(function));

        // Fetched before the teardown, so that the reference can still be tested afterwards.
        var replacement = manager.cameraActivatedEvent!;
        DestroyableSingletonTracker.DestroyAll();
        Assert.False(LuaReference.IsAliveReference(replacement));
        Assert.Null(manager.mainCameraBrain);

    }
}
