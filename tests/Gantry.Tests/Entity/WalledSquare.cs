using System.Numerics;
using Gantry.Engine.Hosting;
using Gantry.Engine.Navigation;
using Gantry.Engine.Scene;
using Gantry.Entity;
using Gantry.Entity.Movement;

namespace Gantry.Tests.Entity;

/// <summary>
/// A walkable square 0..10 x 0..10 at height 0 around a wall (a hole in the mesh) 4..6 x 4..6, seen
/// from above; an entity with an agent (speed 4) stands at (1, 1). Frames
/// last 1/8 s, so times add up exactly.
/// </summary>
internal sealed class WalledSquare : IDisposable
{
    public readonly HeadlessHost Host = new(frameDelta: 0.125f);
    public readonly EntityController Entity;
    public readonly NavMeshAgent Agent;

    public WalledSquare()
    {
        float[] lines = [0, 4, 6, 10];
        var vertices = lines.SelectMany(z => lines.Select(x => P(x, z))).ToArray();
        var polygons = new List<IReadOnlyList<int>>();
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1) continue;
                int Corner(int c, int r) => r * 4 + c;
                polygons.Add([Corner(column, row), Corner(column + 1, row), Corner(column + 1, row + 1), Corner(column, row + 1)]);
            }
        }
        new SceneObject("Ground").AddComponent<NavMeshSurface>().NavMeshData = new NavMeshData(vertices, polygons, "walled square");
        Entity = EntityFactory.CreateEntity(1, "Walker", "Heroes", "Root");
        Entity.Transform.Position = P(1, 1);
        Agent = Entity.SceneObject.AddComponent<NavMeshAgent>();
        Agent.Speed = 4;
    }

    /// <summary>The entity's movement component, added on first use.</summary>
    public MovementAux Movement => Entity.AddMovementAux();

    public void Dispose() => Host.Dispose();

    public static Vector3 P(float x, float z) => new(x, 0, z);

    public static float GroundDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
