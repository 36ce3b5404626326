/*
 * Checks how a material's float properties become the stencil operations of its snapshot. Each row
 * of PropertySets gives the values to set, the properties the shader declares and the two
 * operations expected. The theory builds a shader through Declaring, sets the values on a material
 * and reads them back through Snapshot.
 */
using Gantry.Engine.Assets.Shaders;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Tests.Rendering;

public sealed class StencilStateTests
{
    private static Shader Declaring(params string[] declared) => new("Test/Stencil " + string.Join(",", declared),
        [.. declared.Select(p => new ShaderProperty(p, ShaderPropertyType.Float))], [new ShaderPass("", "#version 330\n", "#version 330\n")]);

    /// <summary>Property sets as "name=value" pairs, the properties the shader declares, and the pass and depth-fail operations recorded.</summary>
    public static TheoryData<string, string, StencilOperation, StencilOperation> PropertySets => new()
    {
        { "", "", StencilOperation.Keep, StencilOperation.Keep },
        { "_StencilOp=2", "", StencilOperation.Replace, StencilOperation.Keep },
        { "_PassStencilOp=2 _ZFailStencilOp=0", "", StencilOperation.Replace, StencilOperation.Keep },
        { "_StencilOp=2 _PassStencilOp=0", "", StencilOperation.Keep, StencilOperation.Keep },
        { "_StencilOp=2", "_PassStencilOp", StencilOperation.Keep, StencilOperation.Keep },
        { "_StencilOp=1 _ZFailStencilOp=2", "", StencilOperation.Zero, StencilOperation.Replace },
        { "_PassStencilOp=9 _ZFailStencilOp=-1", "", StencilOperation.Keep, StencilOperation.Keep },
    };

    /// <summary>
    /// _PassStencilOp wins over _StencilOp once it is set, even to 0, or merely declared by the
    /// shader. So _StencilOp=2 gives Replace by itself, but Keep when _PassStencilOp is declared
    /// and left unset. Values such as 9 and -1 give Keep.
    /// </summary>
    [Theory]
    [MemberData(nameof(PropertySets))]
    public void The_pass_operation_comes_from_the_pass_property_or_the_older_one_and_the_depth_fail_operation_from_its_own(
        string values, string declared, StencilOperation pass, StencilOperation depthFail)
    {
        var material = new Material(Declaring([.. declared.Split(' ', StringSplitOptions.RemoveEmptyEntries)]));
        foreach (var pair in values.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The invariant culture keeps the rows independent of the machine's number format.
            var (name, value) = (pair.Split('=')[0], float.Parse(pair.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture));
            material.SetFloat(name, value);
        }

        var stencil = material.Snapshot().Stencil;

        Assert.Equal((pass, depthFail), (stencil.Operation, stencil.DepthFailOperation));
    }

    [Fact]
    public void A_draw_that_only_writes_where_the_depth_test_fails_still_touches_the_stencil()
    {
        var material = new Material(Declaring());
        // The pass operation is left at Keep, so TouchesStencil has to take the depth-fail
        // operation into account as well.
        material.SetFloat("_ZFailStencilOp", (float)StencilOperation.Replace);

        Assert.True(material.Snapshot().Stencil.TouchesStencil);
        Assert.False(StencilState.Off.TouchesStencil);
    }
}
