namespace Gantry.Engine.UI;

/// <summary>
/// A component beside a graphic that changes the graphic's mesh after it is filled and before it is
/// drawn (shadows, outlines). Enabled modifiers run in component order.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UIMesh mesh);
}
