namespace Gantry.Render;

/// <summary>The blur splitter that blurred-UI triggers register with.</summary>
public interface IBlurTriggers
{
    void RegisterTrigger(UnionTextureTriggerUI trigger);

    void UnregisterTrigger(UnionTextureTriggerUI trigger);
}
