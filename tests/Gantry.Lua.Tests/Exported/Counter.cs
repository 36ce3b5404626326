/*
 * Holds a number that scripts and tests change directly, through delegates or by Increment, which
 * raises Changed with the new value.
 */
namespace Gantry.Lua.Tests.Exported;

public delegate int Transform(int value);

/// <summary>Instance members, constructors, events and delegates.</summary>
[LuaExport]
public class Counter
{
    public static int Created;

    public readonly string Label;

    public int Step = 1;

    public Counter() : this("counter")
    {
    }

    public Counter(string label, int start = 0)
    {
        Label = label;
        Value = start;
        Created++;
    }

    public int Value { get; set; }

    public int Doubled => Value * 2;

    public event Action<int>? Changed;

    public static event Action<string>? Announced;

    public void Increment()
    {
        Value += Step;
        Changed?.Invoke(Value);
    }

    public int Apply(Transform transform) => Value = transform(Value);

    public int ApplyTwice(Func<int, int> f) => f(f(Value));

    public Func<int, int> Adder(int amount) => x => x + amount;

    public Transform Multiplier(int factor) => x => x * factor;

    public void Each(Action<int, string> visit)
    {
        // Value is read again on each pass, so a visitor that changes it changes the number of
        // calls.
        for (var i = 1; i <= Value; i++) visit(i, Label);
    }

    /// <summary>
    /// Goes through the constructor, so Created rises; Step and the handlers are not carried over.
    /// </summary>
    public Counter Clone() => new(Label + "'", Value);

    public static void Announce(string text) => Announced?.Invoke(text);

    public bool HasHandlers => Changed is not null;
}
