/*
 * Checks the two window edges that AvgShfitBg writes to its material, at once through SetEnd and
 * over time through Run.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Materials;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class AvgShfitBgTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.1f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Registers the shaders before the material asks for one. The material is returned as well, so
    /// the tests read the very object the component writes to.
    /// </summary>
    private static (AvgShfitBg Shift, Material Material) Background(float angle)
    {
        GraphicsShaders.Register();
        var material = new Material(GraphicsShaders.StoryBackground, "Story");
        var holder = new SceneObject("Background");
        holder.AddComponent<MeshRenderer>().SharedMaterial = material;
        var shift = holder.AddComponent<AvgShfitBg>();
        shift.angle = angle;
        return (shift, material);
    }

    /// <summary>
    /// The slant adds tan 30° = 0.5774 to one edge. At Full, 30° gives 1 and 1.5774 and -30° swaps
    /// the two; at Zero, 30° gives -0.5774 and 0. Without a slant both edges sit on the stop
    /// itself.
    /// </summary>
    [Theory]
    [InlineData(0f, AvgShfitDistance.Zero, 0f, 0f)]
    [InlineData(0f, AvgShfitDistance.Half, 0.5f, 0.5f)]
    [InlineData(0f, AvgShfitDistance.Full, 1f, 1f)]
    [InlineData(30f, AvgShfitDistance.Full, 1f, 1.5774f)]
    [InlineData(-30f, AvgShfitDistance.Full, 1.5774f, 1f)]
    [InlineData(30f, AvgShfitDistance.Zero, -0.5774f, 0f)]
    public void Each_stop_puts_the_slanted_window_edges_where_they_belong(float angle, AvgShfitDistance stop, float left, float right)
    {
        var (shift, material) = Background(angle);

        shift.SetEnd(stop);

        Assert.Equal(left, material.GetFloat(AvgShfitBg.LeftUProperty), 3);
        Assert.Equal(right, material.GetFloat(AvgShfitBg.RightUProperty), 3);
    }

    [Fact]
    public void Run_moves_the_window_from_the_start_stop_to_the_end_stop_over_its_time()
    {
        var (shift, material) = Background(0);
        (shift.initPos, shift.finalPos, shift.shfitTime) = (AvgShfitDistance.Full, AvgShfitDistance.Zero, 1f);

        shift.Run();
        // Run has to set the start stop at once, before the first frame.
        Assert.Equal(1f, material.GetFloat(AvgShfitBg.LeftUProperty), 3);
        host.Step(5);
        Assert.InRange(material.GetFloat(AvgShfitBg.LeftUProperty), 0.01f, 0.99f);
        // Twelve steps of 0.1 s make 1.2 s, past the shift time of 1 s, so the window must rest on
        // the end stop.
        host.Step(7);

        Assert.Equal(0f, material.GetFloat(AvgShfitBg.LeftUProperty), 3);
        Assert.Equal(0f, material.GetFloat(AvgShfitBg.RightUProperty), 3);
    }
}
