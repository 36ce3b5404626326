using Gantry.Engine.Rendering.Cameras;

namespace Gantry.Engine.UI;

/// <summary>What a graphic needs to turn its mesh into draw work: the projection, the group alpha, its layer.</summary>
public readonly record struct GraphicDrawContext(ScreenProjector Projector, float GroupAlpha, int Layer, Camera? Camera);
