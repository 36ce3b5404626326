/*
 * Calls FrameworkTypes.Register and then looks up each of five shader names through Shader.Find,
 * which must return a shader of that same name.
 */
using Gantry.Effect;
using Gantry.Engine.Assets.Shaders;
using Gantry.Runtime;
using Gantry.UI.Widgets.Bars;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.Runtime;

public sealed class FrameworkTypesTests
{
    // Names only: constants do not run the shader classes' own initialisers.
    public static TheoryData<string> ShaderNames =>
    [
        UIUberShader.shaderName, BarShaders.ProgressBarName, BarShaders.TransitionTimeName,
        GraphicsShaders.GlitchStripeName, GraphicsShaders.StoryBackgroundName,
    ];

    [Theory]
    [MemberData(nameof(ShaderNames))]
    public void Registering_the_framework_types_makes_every_shader_set_findable_by_name(string name)
    {
        // Runs again for each row in the same process, so registering repeatedly has to work.
        FrameworkTypes.Register();

        Assert.Equal(name, Shader.Find(name)?.Name);
    }
}
