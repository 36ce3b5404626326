using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>A line in world space drawn for debugging; <see cref="DepthTest"/> lets scene geometry hide it.</summary>
public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, bool DepthTest);
