using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.DrawWork;

/// <summary>
/// A vertex of drawn work, already in screen pixels (origin bottom-left, y up, like pointer
/// positions). <see cref="Uv"/> samples the texture with v = 0 at its top row.
/// </summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color);
