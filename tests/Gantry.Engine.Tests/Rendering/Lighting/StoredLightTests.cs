/*
 * Loads one JSON template, writes it out and reads that back, then instantiates both versions and
 * runs the same assertions on each. The first pass shows that stored numbers and missing fields
 * load properly, the second that the writer loses nothing.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Lighting;
using Gantry.Engine.Serialization.Templates;

namespace Gantry.Engine.Tests.Rendering.Lighting;

/// <summary>Lights in templates: those stored before spot lights and masks, and the new fields after a write and read.</summary>
public sealed class StoredLightTests : IDisposable
{
    /// <summary>
    /// Lamp leaves out the angles, shadows and masks, so those must come from defaults. The layer
    /// mask 4294967295 is uint.MaxValue, which does not fit a signed 32-bit integer and so tests
    /// that the full mask survives.
    /// </summary>
    private const string Source = """
        { "root": { "name": "Lights", "children": [
            { "name": "Lamp", "components": [ { "type": "Light", "fields": { "type": 1, "intensity": 2, "range": 4 } } ] },
            { "name": "Spot", "components": [
              { "type": "Light", "fields": { "type": 2, "spotAngle": 50, "innerSpotAngle": 20, "shadows": 2, "cullingMask": 5 } },
              { "type": "LightPipelineData", "fields": { "lightLayerMask": 4294967295, "customShadowLayers": true, "shadowLayerMask": 12 } } ] } ] } }
        """;

    private readonly HeadlessHost host = new();

    /// <summary>
    /// Runs before the test body, so the engine's template types are set up by the time the reader
    /// meets "Light" and "LightPipelineData".
    /// </summary>
    public StoredLightTests() => EngineTemplateTypes.Ensure();

    public void Dispose() => host.Dispose();

    [Fact]
    public void An_older_point_light_keeps_loading_and_a_spot_lights_fields_and_full_mask_come_back_after_a_write_and_read()
    {
        var first = TemplateReader.Read(Source, "lights.prefab");
        var again = TemplateReader.Read(TemplateWriter.Write(first), "lights.prefab");
        foreach (var template in new[] { first, again })
        {
            var root = Instantiator.Instantiate(template);
            var lamp = root.Transform.Find("Lamp")!.SceneObject.GetComponent<Light>()!;
            // Type, intensity and range come from the JSON; no shadows and a layer mask of 1 are
            // the defaults for fields it does not hold.
            Assert.Equal((LightType.Point, 2f, 4f, LightShadows.None, 1u), (lamp.Type, lamp.Intensity, lamp.Range, lamp.Shadows, lamp.LightLayerMask));
            var spot = root.Transform.Find("Spot")!.SceneObject;
            var light = spot.GetComponent<Light>()!;
            Assert.Equal((LightType.Spot, 50f, 20f, LightShadows.Soft, 5), (light.Type, light.SpotAngle, light.InnerSpotAngle, light.Shadows, light.CullingMask));
            var pipeline = spot.GetComponent<LightPipelineData>()!;
            Assert.Equal((uint.MaxValue, true, 12u), (pipeline.LightLayerMask, pipeline.CustomShadowLayers, pipeline.ShadowLayerMask));
        }
    }
}
