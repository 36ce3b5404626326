/*
 * Runs Lua snippets against the camera classes and checks the outcome from C#, which covers the
 * script binding and the engine behind it together. The constructor gives each test a fresh
 * fixture, Lua state and initialised camera manager. Globals set by one snippet stay in that
 * state, so later snippets and the GetPath calls can read them. A change of live camera shows up
 * when the host is stepped, so the first test steps once after building the group and again after
 * removing the effects.
 */
using Gantry.Cameras;
using Gantry.Cameras.Groups;
using Gantry.Engine.Core;
using Gantry.Engine.VirtualCameras;
using Gantry.Lua;
using Gantry.Tests.Lua;

namespace Gantry.Tests.Cameras;

/// <summary>Camera groups and effects as scripts build them through the facade, on the real interpreter.</summary>
public sealed class CameraBridgeScriptTests : IDisposable
{
    private readonly LuaHostFixture game = new();
    private readonly LuaState lua;

    public CameraBridgeScriptTests()
    {
        game.Host.FrameDelta = 0.1f;
        lua = game.PreparedState();
        BaseCameraManager.Instance!.Init();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_script_builds_a_group_with_follow_and_noise_effects_hears_the_new_camera_and_removes_them()
    {
        var manager = BaseCameraManager.Instance!;
        // Each registration overwrites cameraActivatedEvent, so a function has to be copied here
        // before the next one replaces it. The first two must end up released, while the third
        // stays alive because the manager still holds it.
        var released = new List<LuaFunction>();
        lua.DoString("""
            heard = {}
            group = CameraBridge.CreateGroup("Battle")
            target = GameObject.New("Hero").transform
            follow = CameraBridge.CreateEffect(CameraEffectType.Follow, 5)
            follow:SetTarget(target)
            follow:SetOffset(Vector3(0, 3, -8), 0)
            noise = CameraBridge.CreateEffect(CameraEffectType.Noise, 2)
            noise:SetGain(1, 1)
            group:AddEffect(follow)
            group:AddEffect("shake", noise)
            CameraBridge.ActiveGroup(group)
            CameraBridge.AddEventVirtualCameraChange(function(camera) heard[#heard + 1] = "first " .. camera.name end)
            """);
        released.Add(manager.cameraActivatedEvent!);
        lua.DoString("CameraBridge.AddEventVirtualCameraChange(function(camera) heard[#heard + 1] = 'second ' .. camera.name end)");
        released.Add(manager.cameraActivatedEvent!);
        lua.DoString("CameraBridge.AddEventVirtualCameraChange(function(camera) heard[#heard + 1] = camera.name end)");
        // Follow has priority 5 against 2 for the noise and 0 for the base camera, so this frame
        // makes the follow camera live and raises the event.
        game.Host.Step();
        lua.DoString("""
            managed = CameraBridge.IsActiveVirtualCameraManaged()
            top = group.topmostCamera.name
            group:RemoveEffect(follow)
            group:RemoveEffectByName("shake")
            active = group:IsEffectActive(follow) or group:IsEffectActive(noise)
            """);
        // With both effects gone the base camera is on top again, and the event for it is raised
        // in this frame.
        game.Host.Step();

        Assert.All(released, function => Assert.False(LuaReference.IsAliveReference(function)));
        Assert.True(LuaReference.IsAliveReference(manager.cameraActivatedEvent));
        var follow = (CameraEffectBase)lua.GetPath("follow")!;
        Assert.Equal(follow.name, lua.GetPath("top"));
        // Sorted by numeric key, since the order of the calls is part of the check. Neither name
        // carries the first or second prefix, which shows that the replaced functions were not
        // called.
        Assert.Equal([follow.name, "Battle_BaseCamera"], ((LuaTable)lua.GetPath("heard")!).Pairs().OrderBy(p => (double)p.Key).Select(p => (string)p.Value!));
        Assert.Equal((true, false), ((bool)lua.GetPath("managed")!, (bool)lua.GetPath("active")!));
        Assert.Same(manager.mainCameraBrain!.ActiveVirtualCamera, ((CameraGroup)lua.GetPath("group")!).baseCamera);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Scripts_reach_the_helpers_by_their_names_and_bad_names_give_nil()
    {
        lua.DoString("""
            missing = CameraBridge.GetGroup("Nowhere")
            unknown = CameraBridge.CreateEffect(12)
            screen = CameraBridge.GetScreenPos(Vector3(0, 0, 10))
            local shot = GameObject.New("Shot"):AddComponent("VirtualCamera")
            VirtualCameraUtils.SetFOV(shot, 55, 0)
            VirtualCameraUtils.RemvoeCameraComponentsByMask(shot, ComponentStageMask.Body + ComponentStageMask.Finalize)
            fov = shot.lens.fieldOfView
            VirtualCameraUtils.defaultBlendDefinition = BlendDefinition.New(BlendStyle.EaseIn, 0.5, nil)
            """);

        Assert.Null(lua.GetPath("missing"));
        Assert.Null(lua.GetPath("unknown"));
        // Lua numbers arrive boxed as double, so the expected value is 55.0 and not 55f.
        Assert.Equal(55.0, lua.GetPath("fov"));
        Assert.Equal(new BlendDefinition(BlendStyle.EaseIn, 0.5f), Gantry.Cameras.Virtual.VirtualCameraUtils.defaultBlendDefinition);
        var screen = (LuaTable)lua.GetPath("screen")!;
        Assert.Equal(10.0, (double)screen["z"]!, 3);
        // One warning comes from the unknown group and one from effect kind 12; the remaining
        // calls must add none.
        Assert.Equal(2, game.Log.Warnings.Count());
    }
}
