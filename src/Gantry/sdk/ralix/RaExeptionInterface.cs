namespace Gantry.Sdk.Ralix;

/// <summary>The game's receiver of errors the SDK caught in result callbacks and reply parses.</summary>
public interface RaExeptionInterface
{
    void onRaExceptionCallback(RaExeption exception);
}
