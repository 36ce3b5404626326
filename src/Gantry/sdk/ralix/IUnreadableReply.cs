namespace Gantry.Sdk.Ralix;

/// <summary>A record with a result code, which a reply that did not read marks as failed.</summary>
internal interface IUnreadableReply
{
    void MarkUnreadable(string reason);
}
