namespace Gantry.Engine.Assets.Clips;

/// <summary>A moment of a clip that calls the public method <see cref="FunctionName"/> on the animated object's components, with the string when the method takes one.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string StringParameter = "");
