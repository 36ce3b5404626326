/*
 * Checks two helpers: CreateByName, which makes an object from a type name and loosely typed
 * arguments, and Copy, which clones an object graph. CreateByName only makes types known to the
 * Lua binding catalog, so the static constructor registers the nested test types before any test
 * runs. Failure is reported as null, with a logged warning, and not as an exception.
 */
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Lua.Binding;
using Gantry.Util;

namespace Gantry.Tests.Util;

public class ObjectExtensionTests
{
    /// <summary>
    /// Each constructor writes its converted arguments into Parts, so the text shows which one ran
    /// and what it received.
    /// </summary>
    public sealed class Made
    {
        public Made() => Parts = "none";

        public Made(int count, string name) => Parts = $"{count} {name}";

        public Made(Mode mode, float scale, Made? inner) => Parts = $"{mode} {scale} {inner?.Parts ?? "no inner"}";

        public string Parts { get; }
    }

    public enum Mode { Slow, Fast }

    /// <summary>
    /// Registered but throwing, to separate a failing constructor from an unknown type.
    /// </summary>
    public sealed class Refuses
    {
        public Refuses() => throw new InvalidOperationException("cannot be made");
    }

    static ObjectExtensionTests()
    {
        // Scripts may make only what the binding layer knows; these stand for bound types (with no Lua global).
        LuaBindingCatalog.Add([new LuaClassBinding(typeof(Made), "", []), new LuaClassBinding(typeof(Refuses), "", [])]);
    }

    /// <summary>
    /// Numbers arrive as doubles and are converted to the parameter type: 2.9 becomes the int 2,
    /// and 1.0 becomes Mode.Fast, whose value is 1. Null fits the reference parameter.
    /// </summary>
    public static TheoryData<object?[], string> ConstructorCases => new()
    {
        { [], "none" },
        { [2.9, "x"], "2 x" },
        { [1.0, 0.5, null], "Fast 0.5 no inner" },
        { [0.0, 2.0, new Made(3, "y")], "Slow 2 3 y" },
    };

    [Theory]
    [MemberData(nameof(ConstructorCases))]
    public void A_registered_type_is_made_with_the_constructor_its_arguments_fit(object?[] args, string parts)
    {
        var made = Assert.IsType<Made>(ObjectExtension.CreateByName(typeof(Made).FullName!, args));
        Assert.Equal(parts, made.Parts);
    }

    [Fact]
    public void Engine_values_bound_by_the_framework_can_be_made_too()
    {
        Assert.Equal(new Resolution(1920, 1080, 60), ObjectExtension.CreateByName("Gantry.Engine.App.Resolution", 1920.0, 1080.0, 60.0));
    }

    /// <summary>
    /// FileInfo and Process are real types but not registered, so they are refused just like a name
    /// that does not exist.
    /// </summary>
    [Theory]
    [InlineData("No.Such.Type")]
    [InlineData("System.IO.FileInfo")]
    [InlineData("System.Diagnostics.Process")]
    [InlineData("Gantry.Tests.Util.ObjectExtensionTests+Refuses")]
    public void Unknown_unregistered_and_failing_types_give_nothing(string className)
    {
        using var capture = EngineLog.Capture();
        Assert.Null(ObjectExtension.CreateByName(className));
        Assert.Single(capture.Warnings);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(1e300)]
    public void Arguments_that_fit_no_constructor_give_nothing(double count)
    {
        // 5.0 does not fit the string parameter, and 1e300 does not fit an int either.
        Assert.Null(ObjectExtension.CreateByName(typeof(Made).FullName!, count, 5.0));
        // No constructor of Made takes a single argument.
        Assert.Null(ObjectExtension.CreateByName(typeof(Made).FullName!, count));
    }

    /// <summary>
    /// One field for each shape the copy must follow: a reference, an array, a struct holding a
    /// reference, and a readonly collection.
    /// </summary>
    private sealed class Node
    {
        public string Name = "";
        public Node? Next;
        public Node[] Links = [];
        public (int Number, Node? Owner) Pair;
        public readonly List<string> Tags = [];
    }

    [Fact]
    public void A_deep_copy_copies_each_object_once_keeping_shared_references_and_cycles()
    {
        var shared = new Node { Name = "shared" };
        var root = new Node { Name = "root", Links = [shared, shared] };
        // The root points to itself, so a copy that did not remember visited objects would never
        // end. The shared node is reached by three routes: two links and the pair.
        root.Next = root;
        root.Pair = (7, shared);
        root.Tags.Add("t");

        var copy = ObjectExtension.Copy(root)!;

        Assert.NotSame(root, copy);
        Assert.Same(copy, copy.Next);
        Assert.NotSame(shared, copy.Links[0]);
        Assert.Same(copy.Links[0], copy.Links[1]);
        Assert.Same(copy.Links[0], copy.Pair.Owner);
        Assert.Equal(7, copy.Pair.Number);
        // Strings are immutable, so the copy keeps the same instance.
        Assert.Same(root.Name, copy.Name);
        Assert.NotSame(root.Tags, copy.Tags);
        Assert.Equal(["t"], copy.Tags);
        Assert.Null(ObjectExtension.Copy<Node>(null));
    }

    [Fact]
    public void A_deep_copy_of_a_multi_dimensional_array_keeps_its_shape()
    {
        var grid = new Node[2, 3];
        // The other five cells stay null, and the copy has to cope with them.
        grid[1, 2] = new Node { Name = "corner" };
        var copy = ObjectExtension.Copy(grid)!;
        Assert.Equal((2, 3), (copy.GetLength(0), copy.GetLength(1)));
        Assert.Equal("corner", copy[1, 2].Name);
        Assert.NotSame(grid[1, 2], copy[1, 2]);
    }
}
