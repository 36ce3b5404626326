/*
 * Checks a manager that passes the gyro's rotation rate to registered listeners each frame and
 * switches the hardware on and off with demand. Registering turns it on; when the last listener
 * leaves, a countdown of offDelay seconds runs before it goes off. The tests read the result from
 * the static Input state, which belongs to the running host, so the host is created first.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Events;
using Gantry.Util.Components;

namespace Gantry.Tests.Util.Components;

public class GyroManagerTests
{
    /// <summary>
    /// Writes each call as text into one list, so both the order and the number of calls can be
    /// compared.
    /// </summary>
    private sealed class Rotator : IGyroListener
    {
        public List<string> Calls { get; } = [];

        public void OnUpdateRotationRate(Vector3 rotationRate) => Calls.Add($"rate {rotationRate}");

        public void PauseSelf(bool resetRot) => Calls.Add($"pause {resetRot}");

        public void UnPauseSelf() => Calls.Add("unpause");
    }

    private static GyroManager Manager() => new SceneObject("Gyro").AddComponent<GyroManager>();

    [Fact]
    public void Listeners_get_the_desktops_zero_rate_once_per_frame_even_when_registered_twice()
    {
        using var host = new HeadlessHost();
        var gyro = Manager();
        var rotator = new Rotator();
        gyro.Register(rotator);
        // The second registration adds nothing: two steps give two rate entries, not four.
        gyro.Register(rotator);
        host.Step(2);
        gyro.PauseAllGyroRotator(true);
        gyro.UnPauseAllGyroRotator();

        Assert.Equal([$"rate {Vector3.Zero}", $"rate {Vector3.Zero}", "pause True", "unpause"], rotator.Calls);
        Assert.True(gyro._hardwareOn);
        Assert.True(Input.GyroEnabled);
    }

    [Fact]
    public void Hardware_stays_on_for_the_off_delay_after_the_last_listener_leaves()
    {
        using var host = new HeadlessHost(frameDelta: 0.5f);
        var gyro = Manager();
        var rotator = new Rotator();
        gyro.Register(rotator);
        host.Step();
        gyro.Unregister(rotator);

        // The default delay is 10 s. Nineteen frames of 0.5 s make 9.5 s, and the twentieth
        // reaches 10.
        host.Step(19);
        Assert.True(Input.GyroEnabled);
        host.Step();
        Assert.False(Input.GyroEnabled);
        Assert.False(gyro._hardwareOn);
    }

    [Fact]
    public void A_NaN_off_delay_is_refused_so_the_hardware_still_goes_off()
    {
        using var host = new HeadlessHost(frameDelta: 0.5f);
        var gyro = Manager();
        var rotator = new Rotator();
        gyro.Register(rotator);

        // Comparisons with NaN are false, so a countdown against it could never be found to be
        // over. The setter throws and the old value of 10 stays.
        Assert.Throws<ArgumentOutOfRangeException>(() => gyro.offDelay = float.NaN);
        gyro.Unregister(rotator);
        host.Step(21);
        Assert.Equal(10, gyro.offDelay);
        Assert.False(Input.GyroEnabled);
    }

    [Fact]
    public void Registering_within_the_delay_cancels_the_switch_off()
    {
        using var host = new HeadlessHost(frameDelta: 0.5f);
        var gyro = Manager();
        gyro.offDelay = 2;
        gyro.Register(new Rotator());
        gyro.UnregisterAll();
        // Two frames use 1 s of the 2 s delay. The ten frames after the new registration last 5 s,
        // so a countdown left running would have switched the hardware off.
        host.Step(2);
        gyro.Register(new Rotator());
        host.Step(10);

        Assert.True(Input.GyroEnabled);
    }

    [Fact]
    public void Destroying_switches_off_at_once()
    {
        using var host = new HeadlessHost();
        var gyro = Manager();
        var rotator = new Rotator();
        gyro.Register(rotator);
        // Destruction skips the delay, and the listener is told nothing, neither a rate nor a
        // pause.
        Gantry.Engine.Core.EngineObject.DestroyNow(gyro.SceneObject);
        host.Step();

        Assert.False(Input.GyroEnabled);
        Assert.Empty(rotator.Calls);
    }

    [Fact]
    public void Interval_is_handed_to_the_hardware_and_a_negative_one_refused()
    {
        using var host = new HeadlessHost();
        var gyro = Manager();
        gyro.SetInterval(0.1f);

        Assert.Equal(0.1f, Input.GyroUpdateInterval);
        Assert.Throws<ArgumentOutOfRangeException>(() => gyro.SetInterval(-1));
    }
}
