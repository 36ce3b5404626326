using Gantry.Formats;
using Gantry.Sdk.Ostrel;
using Newtonsoft.Json;

namespace Gantry.Sdk.Ralix;

/// <summary>
/// The older SDK's shared helpers. Every reply path calls a result callback through
/// <see cref="InvokeAction{T}"/> and reads the reply through <see cref="ToObject{T}(JsonData)"/>,
/// so neither a caller's exception nor a malformed reply ever reaches the bridge.
/// </summary>
public static partial class SdkUtil
{
    /// <summary>Calls <paramref name="act"/>; an error it throws is logged and goes to the game's exception receiver.</summary>
    public static void InvokeAction<T>(Action<T>? act, T res)
    {
        if (act is null) return;
        try
        {
            act(res);
        }
        catch (Exception e)
        {
            Report(e);
        }
    }

    /// <summary>The record in a reply's JSON text; see <see cref="ToObject{T}(JsonData)"/>.</summary>
    public static T ToObject<T>(string? json)
        where T : new()
    {
        JsonData node;
        try
        {
            node = JsonMapper.ToObject(json ?? "");
        }
        catch (JsonException e)
        {
            return Unreadable<T>(e);
        }

        return ToObject<T>(node);
    }

    /// <summary>
    /// The record in a reply's JSON node, never null. A reply that does not fit the record (see
    /// <see cref="RecordMapper"/>) is reported like a callback's error and gives a blank record
    /// whose code, when it has one, is <see cref="CallbackResult.ERROR_CODE_UNREADABLE"/> with the
    /// reason as its message, so it never reads as a success.
    /// </summary>
    public static T ToObject<T>(JsonData? node)
        where T : new()
    {
        try
        {
            return node is null ? throw new RecordMappingException("The reply has no data.") : RecordMapper.Read<T>(node);
        }
        catch (RecordMappingException e)
        {
            return Unreadable<T>(e);
        }
    }

    private static T Unreadable<T>(Exception e)
        where T : new()
    {
        Report(e);
        var blank = new T();
        if (blank is IUnreadableReply record) record.MarkUnreadable("The reply did not read: " + e.Message);
        return blank;
    }

    // Logged always, so an error is never lost when the game set no receiver. A receiver can only
    // be set on a manager that exists, so none is made here.
    private static void Report(Exception e)
    {
        LogUtils.E("A result callback or reply parse failed: " + e);
        try
        {
            RalixMgr.existing?.exceptionCallback?.onRaExceptionCallback(new RaExeption(e));
        }
        catch (Exception receiverError)
        {
            LogUtils.E("The SDK exception receiver failed: " + receiverError);
        }
    }
}
