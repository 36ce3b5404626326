using System.Numerics;
using Gantry.Engine.Assets;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;
using Gantry.Util.Tools;

namespace Gantry.Tests.Util.Tools;

public class MeshUtilsTests
{
    public static TheoryData<float, Vector3, Vector3> Cubes => new()
    {
        { 1f, new Vector3(1, 1, -0.5f), new Vector3(3.5f, 2.5f, 0.5f) },
        { 0.05f, new Vector3(1, 1, 0), new Vector3(1, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Cubes))]
    public void The_overall_box_holds_the_meshes_big_enough_to_count_and_the_objects_position(float cubeSize, Vector3 min, Vector3 max)
    {
        using var host = new HeadlessHost();
        var model = new SceneObject("Model");
        model.Transform.Position = new Vector3(1, 1, 0);
        var part = new SceneObject("Part");
        part.Transform.SetParent(model.Transform);
        part.Transform.Position = new Vector3(3, 2, 0);
        part.Transform.LocalScale = new Vector3(cubeSize);
        part.AddComponent<MeshFilter>().SharedMesh = Mesh.Cube();
        part.AddComponent<MeshRenderer>();

        var box = MeshUtils.GetOverallBounds(model);

        Assert.True(Vector3.Distance(min, box.Min) < 1e-4f && Vector3.Distance(max, box.Max) < 1e-4f, $"{box}");
    }
}
