using Gantry.Engine.Core;

namespace Gantry.Engine.Animation;

/// <summary>The skeleton description a model's animator is given with its model; bones are found by path, so it carries only its name.</summary>
public sealed class Avatar : EngineObject;
