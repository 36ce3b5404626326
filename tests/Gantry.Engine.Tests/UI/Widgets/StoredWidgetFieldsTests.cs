/*
 * Reads a JSON template with a layout group, a slider, a scrollbar and a line, builds objects from
 * it and checks the values that arrive in the components. The same checks run on the template as
 * read and on one that was written out and read again, so reader, writer and instantiator must
 * agree on field order and stored forms.
 */
using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Serialization.Templates;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Layout;
using Gantry.Engine.UI.Widgets;

namespace Gantry.Engine.Tests.UI.Widgets;

/// <summary>Stored fields whose setters depend on each other or whose stored form differs from the property.</summary>
public sealed class StoredWidgetFieldsTests : IDisposable
{
    // The value lies outside the default 0..1 range and the step count quantizes, so both must be
    // applied after the range and steps; padding is stored as (left, right, top, bottom).
    private const string Source = """
        { "root": { "name": "Panel", "transform": { "rect": true },
            "components": [ { "type": "HorizontalLayoutGroup", "fields": { "padding": [1, 2, 3, 4], "spacing": 5 } } ],
            "children": [
              { "name": "Slider", "transform": { "rect": true },
                "components": [ { "type": "Slider", "fields": { "value": 7, "minValue": 2, "maxValue": 10, "wholeNumbers": true } } ] },
              { "name": "Scrollbar", "transform": { "rect": true },
                "components": [ { "type": "Scrollbar", "fields": { "value": 0.5, "numberOfSteps": 3 } } ] },
              { "name": "Line", "transform": { "rect": true },
                "components": [ { "type": "UILineRenderer", "fields": { "points": [[0, 0], [10, 5]], "lineThickness": 3 } } ] } ] } }
        """;

    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit creates a new instance per test, so this runs, and a new host exists, before the
    /// template is read.
    /// </summary>
    public StoredWidgetFieldsTests() => EngineTemplateTypes.Ensure();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Dependent_and_converted_fields_come_back_as_authored_also_after_a_write_and_read()
    {
        var first = TemplateReader.Read(Source, "panel.prefab");
        var again = TemplateReader.Read(TemplateWriter.Write(first), "panel.prefab");
        // The written copy is checked like the first, so a field that the writer drops or reshapes
        // shows up in the second pass.
        foreach (var template in new[] { first, again })
        {
            var panel = Instantiator.Instantiate(template);
            var group = panel.GetComponent<HorizontalLayoutGroup>()!;
            // Four different numbers, so two swapped sides would be noticed.
            Assert.Equal((1, 2, 3, 4), (group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom));
            // Set before the maximum, 7 would be cut to the default 1; applied after the range 2
            // to 10 it stays a whole 7.
            Assert.Equal(7f, panel.Transform.Find("Slider")!.SceneObject.GetComponent<Slider>()!.Value);
            Assert.Equal(0.5f, panel.Transform.Find("Scrollbar")!.SceneObject.GetComponent<Scrollbar>()!.Value);
            Assert.Equal([Vector2.Zero, new Vector2(10, 5)], panel.Transform.Find("Line")!.SceneObject.GetComponent<UILineRenderer>()!.Points);
        }
    }
}
