using Gantry.Lua.Native;

namespace Gantry.Lua.Binding;

/// <summary>
/// The error rule for C# callbacks: they never raise a Lua error themselves. A failing callback
/// returns <see cref="Fail(nint, Exception)"/>: the message on top and <see cref="NativeBinding.Failed"/>,
/// which the native entry it was called through raises once the managed frame has returned.
/// </summary>
public static class LuaCallback
{
    [ThreadStatic] private static Exception? lastFailure;

    public static int Fail(nint L, Exception exception)
    {
        lastFailure = exception;
        return Fail(L, MessageOf(exception));
    }

    /// <summary>
    /// A failure of a bound member; a rejected argument names the member, as a mismatched one does. A
    /// bad Lua argument is numbered as Lua numbers them, from <paramref name="firstArgument"/> (2 after self).
    /// </summary>
    public static int Fail(nint L, string member, Exception exception, int firstArgument = 1) => exception switch
    {
        LuaArgumentException bad => Fail(L, exception, $"bad argument #{bad.StackIndex - firstArgument + 1} to '{member}' ({bad.Message})"),
        ArgumentException => Fail(L, exception, member + ": " + MessageOf(exception)),
        _ => Fail(L, exception),
    };

    private static int Fail(nint L, Exception exception, string message)
    {
        lastFailure = exception;
        return Fail(L, message);
    }

    public static int Fail(nint L, string message)
    {
        LuaMarshal.PushString(L, message);
        return NativeBinding.Failed;
    }

    /// <summary>"No overload" failure naming the Lua types the call received and the shapes it accepts.</summary>
    public static int NoOverload(nint L, string member, int firstArgument, string expected) =>
        Fail(L, $"{member}: no overload takes ({LuaMarshal.ArgumentTypes(L, firstArgument)}); expected {expected}");

    internal static string MessageOf(Exception exception) => exception switch
    {
        LuaException lua => lua.Message,
        _ => $"{exception.GetType().Name}: {exception.Message}",
    };

    /// <summary>The C# exception behind a Lua error text, when the error came from a callback.</summary>
    internal static Exception? TakeFailure(string errorText)
    {
        var failure = lastFailure;
        lastFailure = null;
        return failure is not null && errorText.Contains(MessageOf(failure), StringComparison.Ordinal) ? failure : null;
    }
}
