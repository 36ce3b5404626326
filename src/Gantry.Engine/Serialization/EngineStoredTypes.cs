namespace Gantry.Engine.Serialization;

/// <summary>
/// Registers the engine's stored types (canvases, graphics, widgets, layout, tweens, clip players)
/// under the names templates use, as generated from their [StoredType] and [Stored] marks. Call once
/// at start-up and in any tool that reads templates; calling again is harmless.
/// </summary>
public static class EngineStoredTypes
{
    public static void Register() => StoredTypes.Register();
}
