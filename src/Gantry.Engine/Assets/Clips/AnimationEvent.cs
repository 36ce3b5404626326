using Gantry.Engine.Core;

namespace Gantry.Engine.Assets.Clips;

/// <summary>
/// A moment of a clip that calls the public method <see cref="FunctionName"/> on the animated
/// object's components, with the argument the method takes: the object, the string, the int or the
/// float (see <c>MethodCalls</c> for which form is chosen).
/// </summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string StringParameter = "", int IntParameter = 0, float FloatParameter = 0f, EngineObject? ObjectReferenceParameter = null);
