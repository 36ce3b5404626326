using System.Numerics;
using Gantry.Lua;

namespace Gantry.Effect;

/// <summary>One step of the Lua table of <see cref="DOTweenComponent.DoSequence"/>, read and checked before any tween starts.</summary>
internal sealed record TweenSequenceStep(string? Type, Vector3 EndValue, float Duration, int Ease, bool IsJoin, OnceLuaCallback? Callback)
{
    private const string Operation = "DOTweenComponent.DoSequence";

    /// <summary>Reads step <paramref name="index"/>; a missing or wrongly typed required field is a Lua error naming it.</summary>
    public static TweenSequenceStep Read(LuaTable step, int index)
    {
        var type = step.RawGet("type") switch
        {
            null => null,
            string text => text,
            var other => throw Fault(index, $"has a \"type\" that is not a string ({Describe(other)})"),
        };
        var endValue = ReadVector(step.RawGet("endValue")) ?? throw Fault(index, "lacks the 3-vector \"endValue\"");
        var duration = step.RawGet("duration") is double seconds ? (float)seconds : 0f;
        var ease = step.RawGet("ease") is double number ? (int)number : 0;
        if (step.RawGet("isJoin") is not bool isJoin) throw Fault(index, "lacks the boolean \"isJoin\"");
        var callback = TakeFunction(step.RawGet("cb"));
        return new TweenSequenceStep(type, endValue, duration, ease, isJoin, callback is null ? null : new OnceLuaCallback(callback, Operation));
    }

    /// <summary>The value as a function to keep; any other reference read from the table is released.</summary>
    public static LuaFunction? TakeFunction(object? value)
    {
        if (value is LuaFunction function) return function;
        (value as IDisposable)?.Dispose();
        return null;
    }

    private static Vector3? ReadVector(object? value)
    {
        if (value is not LuaTable table)
        {
            (value as IDisposable)?.Dispose();
            return null;
        }
        using (table)
        {
            return new Vector3(Component(table, "x"), Component(table, "y"), Component(table, "z"));
        }
    }

    private static float Component(LuaTable table, string key) => table.RawGet(key) is double value ? (float)value : 0f;

    private static string Describe(object value)
    {
        (value as IDisposable)?.Dispose();
        return value switch
        {
            double => "number",
            bool => "boolean",
            LuaTable => "table",
            LuaFunction => "function",
            _ => value.GetType().Name,
        };
    }

    private static LuaException Fault(int index, string problem) => new($"{Operation}: step {index} {problem}");
}
