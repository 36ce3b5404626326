/*
 * Checks how a data asset stores fields whose declared type does not say enough: records of a
 * subclass, dictionaries with text or number keys, lists that may be null, and integer vectors.
 * The tests go through two helpers, Read for hand-written JSON and RoundTrip for a Board written
 * and read back. Both touch the lazy registration first, since reader and writer know the record
 * classes by their registered names.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Types;

namespace Gantry.Engine.Tests.Serialization.Types;

/// <summary>Data assets with base-typed record fields, dictionaries, null-keeping lists and integer vectors.</summary>
public class KeyedAndSubclassFieldTests
{
    /// <summary>
    /// Abstract and not registered, so a field of this type can be filled only when the JSON names
    /// a subclass under "$type".
    /// </summary>
    public abstract class Shape
    {
        public string? label;
    }

    public class Circle : Shape
    {
        public float radius;
    }

    /// <summary>
    /// Extends Circle and not Shape directly, so it fits fields declared as Shape and as Circle, at
    /// two levels of inheritance.
    /// </summary>
    public sealed class Ring : Circle
    {
        public float hole;
    }

    public sealed class Square : Shape
    {
        public Vector2Int side;
    }

    /// <summary>
    /// The collections start out empty and not null. A null found after reading must therefore have
    /// been stored and assigned; a field that was merely skipped would still hold its empty
    /// collection.
    /// </summary>
    public sealed class Board : DataAsset
    {
        public Shape? main;
        public Circle? round;
        public List<Shape?>? shapes = [];
        public Dictionary<string, int>? scores = [];
        public Dictionary<int, Shape>? byId = [];
        public Dictionary<long, string>? wide = [];
        public List<int>? maybe = [];
        public List<int>? none = [];
        public Vector3Int cell;
    }

    /// <summary>
    /// Registered as a record but no Shape, so its name is known and the type check is what has to
    /// refuse it.
    /// </summary>
    public sealed class Unrelated
    {
        public int x;
    }

    /// <summary>
    /// Runs once, on the first use of Value, and is shared by all tests of the class.
    /// </summary>
    private static readonly Lazy<bool> registered = new(() =>
    {
        TypeRegistry.Record<Circle>("KeyedTest.Circle")
            .Field("label", s => s.label, (s, v) => s.label = v)
            .Field("radius", s => s.radius, (s, v) => s.radius = v);
        // Ring lists label and radius again beside its own hole; each registration here names the
        // full set of fields, inherited ones included.
        TypeRegistry.Record<Ring>("KeyedTest.Ring")
            .Field("label", s => s.label, (s, v) => s.label = v)
            .Field("radius", s => s.radius, (s, v) => s.radius = v)
            .Field("hole", s => s.hole, (s, v) => s.hole = v);
        TypeRegistry.Record<Square>("KeyedTest.Square")
            .Field("label", s => s.label, (s, v) => s.label = v)
            .Field("side", s => s.side, (s, v) => s.side = v);
        TypeRegistry.Record<Unrelated>("KeyedTest.Unrelated").Field("x", s => s.x, (s, v) => s.x = v);
        TypeRegistry.DataAsset<Board>("KeyedTest.Board")
            .Field("main", b => b.main, (b, v) => b.main = v)
            .Field("round", b => b.round, (b, v) => b.round = v)
            .Field("shapes", b => b.shapes, (b, v) => b.shapes = v)
            .Field("scores", b => b.scores, (b, v) => b.scores = v)
            .Field("byId", b => b.byId, (b, v) => b.byId = v)
            .Field("wide", b => b.wide, (b, v) => b.wide = v)
            .Field("maybe", b => b.maybe, (b, v) => b.maybe = v)
            .Field("none", b => b.none, (b, v) => b.none = v)
            .Field("cell", b => b.cell, (b, v) => b.cell = v);
        return true;
    });

    /// <summary>
    /// The argument is the whole "fields" object with its braces; the two dollar signs let the
    /// braces of the JSON around it stand as they are.
    /// </summary>
    private static Board Read(string fields)
    {
        _ = registered.Value;
        return (Board)DataAssetReader.Read($$"""{ "type": "KeyedTest.Board", "fields": {{fields}} }""", "boards/b.asset");
    }

    /// <summary>
    /// Registration comes before the write as well as the read, because the writer needs the field
    /// lists too.
    /// </summary>
    private static Board RoundTrip(Board board)
    {
        _ = registered.Value;
        return (Board)DataAssetReader.Read(DataAssetWriter.Write(board), "boards/b.asset");
    }

    [Fact]
    public void Subclass_records_in_base_typed_fields_read_back_as_their_own_class_with_every_field()
    {
        // Covers a subclass in a single field, the declared class itself, and a list that mixes
        // two subclasses with a null.
        var board = new Board
        {
            main = new Ring { label = "r", radius = 2, hole = 0.5f },
            round = new Circle { label = "c", radius = 3 },
            shapes = [new Square { side = new(2, -3) }, null, new Ring { hole = 1 }],
        };
        var again = RoundTrip(board);
        // IsType asks for the exact class, so a Ring that came back as a plain Circle, without its
        // hole, would fail here.
        var ring = Assert.IsType<Ring>(again.main);
        Assert.Equal(("r", 2f, 0.5f), (ring.label, ring.radius, ring.hole));
        Assert.Equal(3f, Assert.IsType<Circle>(again.round).radius);
        Assert.Equal(new Vector2Int(2, -3), Assert.IsType<Square>(again.shapes![0]).side);
        // The null has to stay in the middle of the list; dropping it would move the Ring from
        // index 2 to 1.
        Assert.Null(again.shapes[1]);
        Assert.Equal(1f, Assert.IsType<Ring>(again.shapes[2]).hole);
        // The declared class itself is written without a type name.
        Assert.DoesNotContain("KeyedTest.Circle", DataAssetWriter.Write(new Board { round = new Circle() }));
    }

    [Fact]
    public void Dictionaries_of_each_key_kind_and_a_null_list_beside_an_empty_one_read_back_as_written()
    {
        // The keys are picked from the edges: an empty text, Greek letters, a negative number and
        // long.MaxValue, which neither 32 bits nor a double can hold exactly. The values of byId
        // are subclass records, so type names must work inside a dictionary as well.
        var board = new Board
        {
            scores = new() { ["a"] = 1, [""] = 2, ["κλειδί"] = 3 },
            byId = new() { [-4] = new Square { label = "s" }, [7] = new Circle { radius = 1 } },
            wide = new() { [long.MaxValue] = "far", [0] = "zero" },
            maybe = null,
            none = [],
            cell = new(1, -2, 3),
        };
        var again = RoundTrip(board);
        Assert.Equal(board.scores, again.scores);
        Assert.Equal("s", Assert.IsType<Square>(again.byId![-4]).label);
        Assert.Equal(1f, Assert.IsType<Circle>(again.byId[7]).radius);
        Assert.Equal(board.wide, again.wide);
        // A null list and an empty one must stay different things through the written text.
        Assert.Null(again.maybe);
        Assert.NotNull(again.none);
        Assert.Empty(again.none);
        Assert.Equal(new Vector3Int(1, -2, 3), again.cell);
        Assert.Null(RoundTrip(new Board { byId = null }).byId);
    }

    /// <summary>
    /// Each row gives a "fields" object and a piece of the expected message. The key "01" is
    /// refused although it means 1, since "1" and "01" would otherwise be two keys for one number.
    /// 4294967296 is 2^32, which would wrap to 0 in 32 bits. Square is a Shape but no Circle, so it
    /// fits main and is refused in round. Problems inside a dictionary name the key after the
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{ "main": { "$type": "KeyedTest.Oval" } }""", "field 'main' of KeyedTest.Board: unknown record type 'KeyedTest.Oval'")]
    [InlineData("""{ "main": { "$type": "KeyedTest.Unrelated" } }""", "field 'main' of KeyedTest.Board: the record type 'KeyedTest.Unrelated' is not a")]
    [InlineData("""{ "round": { "$type": "KeyedTest.Square" } }""", "the record type 'KeyedTest.Square' is not a KeyedTest.Circle")]
    [InlineData("""{ "main": { "label": "x" } }""", "field 'main' of KeyedTest.Board: ")]
    [InlineData("""{ "main": { "$type": 3 } }""", "\"$type\" must be a record type name, found 3")]
    [InlineData("""{ "byId": { "01": null } }""", "field 'byId' of KeyedTest.Board: key '01': the key is not a whole number in plain decimal")]
    [InlineData("""{ "byId": { "x": null } }""", "key 'x': the key is not a whole number")]
    [InlineData("""{ "byId": { "4294967296": null } }""", "key '4294967296': the key is outside the 32-bit range")]
    [InlineData("""{ "scores": { "a": "one" } }""", "field 'scores' of KeyedTest.Board: key 'a': expected a number, found the text \"one\"")]
    [InlineData("""{ "scores": [1] }""", "field 'scores' of KeyedTest.Board: expected an object of keyed values, found an array of 1")]
    [InlineData("""{ "cell": [1, 2.5, 3] }""", "field 'cell' of KeyedTest.Board: expected a whole number, found 2.5")]
    [InlineData("""{ "cell": [1, 2] }""", "field 'cell' of KeyedTest.Board: expected an array of 3 whole numbers")]
    public void Stored_forms_that_do_not_fit_are_errors_naming_the_asset_the_field_and_the_problem(string fields, string message)
    {
        // The Board is never returned: one value that does not fit fails the whole asset and does
        // not leave a half-filled one.
        var error = Assert.Throws<AssetFormatException>(() => Read(fields));
        Assert.StartsWith("boards/b.asset: ", error.Message);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void An_abstract_declared_class_without_a_type_name_is_refused_and_null_stays_null()
    {
        // Without "$type" the reader would have to create the declared class, and Shape cannot be
        // created.
        var error = Assert.Throws<AssetFormatException>(() => Read("""{ "main": { "label": "x" } }"""));
        Assert.Contains("is abstract", error.Message);
        // Null needs no class at all, so here the abstract type does not matter.
        Assert.Null(Read("""{ "main": null }""").main);
    }
}
