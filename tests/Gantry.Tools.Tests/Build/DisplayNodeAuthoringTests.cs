/*
 * Makes view templates as JSON trees in memory and runs the display node authoring step on them.
 * The step edits the tree in place and returns whether it found anything to do, so the tests look
 * at the same object afterwards. One test follows names, indexes and references through a full
 * view, one checks the errors for bad numbering, and one checks that an unrelated template stays
 * untouched.
 */
using Gantry.Engine.Serialization.Templates;
using Gantry.Runtime;
using Gantry.Tools.Build;
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Tests.Build;

public class DisplayNodeAuthoringTests
{
    /// <summary>
    /// Nodes and cameras start without ids or fields, so whatever the tests later read there was
    /// put in by the authoring step.
    /// </summary>
    private static JObject Node(string name, params JObject[] children) => new()
    {
        ["name"] = name,
        ["components"] = new JArray(new JObject { ["type"] = DisplayNodeAuthoring.NodeType }),
        ["children"] = new JArray(children),
    };

    private static JObject Camera(string name) => new() { ["name"] = name, ["components"] = new JArray(new JObject { ["type"] = "VirtualCamera" }) };

    private static JObject View(params JObject[] nodes) => new()
    {
        ["root"] = new JObject
        {
            ["id"] = 1,
            ["name"] = "Lobby(Clone)",
            ["children"] = new JArray(new JObject
            {
                ["name"] = "View",
                ["components"] = new JArray(new JObject { ["id"] = 2, ["type"] = DisplayNodeAuthoring.ViewType }),
                ["children"] = new JArray(nodes),
            }),
        },
    };

    [Fact]
    public void The_build_names_the_nodes_and_their_cameras_numbers_them_from_their_names_and_finds_their_cameras()
    {
        var template = View(
            Node("Front0", Camera("Shot"), Camera("TrackFlight")),
            Node("NodeNull"),
            Node("Side 1", Camera("Side cam")));

        Assert.True(DisplayNodeAuthoring.Apply(template));

        FrameworkTypes.Register();
        var read = TemplateReader.Read(template.ToString(), "lobby.prefab");
        var names = read.Nodes.Select(n => n.Name).ToList();
        // The prefix is the root's name without "(Clone)". A node's first camera gets the ending
        // Node and its second Track, while NodeNull keeps its name.
        Assert.Equal(["Lobby(Clone)", "View", "Lobby_0", "_DC_Lobby_0_Node", "_DC_Lobby_0_Track", "NodeNull", "Lobby_1", "_DC_Lobby_1_Node"], names);
        var view = template.SelectToken("root.children[0].components[0].fields")!;
        var nodes = template.SelectTokens("root.children[0].children[*]").Cast<JObject>().ToList();
        Assert.Equal([Id(nodes[0]), Id(nodes[2])], view["displayNodes"]!.Select(r => r.Value<long>("ref")));
        Assert.Equal(Id(nodes[1]), view["nullNode"]!.Value<long>("ref"));
        // The null node gets -1 and takes up no place: "Side 1" is the third child, yet its index
        // 1 is accepted as place 1.
        Assert.Equal([0, -1, 1], nodes.Select(n => n.SelectToken("components[0].fields.index")!.Value<int>()));
        var first = (JObject)nodes[0].SelectToken("components[0].fields")!;
        Assert.Equal(Id((JObject)nodes[0]["children"]![0]!), first["nodeCamera"]!.Value<long>("ref"));
        Assert.Equal(Id((JObject)nodes[0]["children"]![1]!), first["trackCamera"]!.Value<long>("ref"));
        Assert.Equal(2, nodes[0].SelectToken("children[1].components[0].fields.priority")!.Value<int>());
    }

    /// <summary>
    /// In the first case Node_1 is also out of place, at place 0, so a repeated index is reported
    /// ahead of a misplaced one. A name without digits, such as "Front", counts as -1.
    /// </summary>
    [Theory]
    [InlineData("Node_1", "Other1", "display nodes \"Node_1\" and \"Other1\" of the view \"View\" both have the index 1 in their names")]
    [InlineData("Node_0", "Node_2", "display node \"Node_2\" of the view \"View\" comes at place 1 among the view's nodes but its name's digits say 2")]
    [InlineData("Node_0", "Front", "display node \"Front\" of the view \"View\" comes at place 1 among the view's nodes but its name's digits say -1")]
    public void A_view_whose_node_numbers_repeat_or_miss_their_places_fails_the_build_naming_the_nodes(string first, string second, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => DisplayNodeAuthoring.Apply(View(Node(first), Node(second))));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void A_template_without_display_nodes_is_left_as_it_was()
    {
        // A name that looks like a display node is not enough; without the component type the step
        // returns false.
        var template = JObject.Parse("""{ "root": { "name": "Plain", "children": [ { "name": "Node_3" } ] } }""");
        var before = template.ToString();

        Assert.False(DisplayNodeAuthoring.Apply(template));
        // Comparing the whole text also catches small edits, such as an id added along the way.
        Assert.Equal(before, template.ToString());
    }

    /// <summary>The id of the object's first component, which the references point at.</summary>
    private static long Id(JObject o) => o["components"]![0]!.Value<long>("id");
}
