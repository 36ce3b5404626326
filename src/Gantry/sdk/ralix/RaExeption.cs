namespace Gantry.Sdk.Ralix;

/// <summary>What the SDK's exception receiver gets: an error caught in a result callback or a reply parse.</summary>
public sealed class RaExeption(Exception exception)
{
    public Exception exception = exception;
}
