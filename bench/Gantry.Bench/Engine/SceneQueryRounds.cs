using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;
using Gantry.Engine.Navigation;

namespace Gantry.Bench.Engine;

/// <summary>
/// The scene of <see cref="SceneQueryBenchmarks"/> (path queries over 5 000 polygons, one raycast-all
/// through 1 000 boxes) timed on this build and, side by side in the same process, on an earlier
/// build of the engine given by its output folder (one holding Gantry.Engine.dll), so a change's
/// before and after are measured under the same load. Both builds are driven the same way, through
/// reflection, whose cost is a fraction of a percent of a query. Run with
/// <c>--scene-query-rounds [batches] [earlier engine folder]</c>.
/// </summary>
public static class SceneQueryRounds
{
    public static void Run(int batches, string? earlierBuild)
    {
        var worlds = new List<(string Build, QueryWorld World)>();
        if (earlierBuild is not null) worlds.Add(("earlier build", new QueryWorld(LoadEarlier(earlierBuild))));
        worlds.Add(("this build", new QueryWorld(typeof(NavMesh).Assembly)));
        var cases = new List<RoundCase>();
        foreach (var (build, world) in worlds)
            cases.Add(new RoundCase($"{build}: path query, per query", () => InterleavedRounds.Time(world.PathQueries, 5) / SceneQueryBenchmarks.Queries));
        foreach (var (build, world) in worlds)
            cases.Add(new RoundCase($"{build}: raycast-all through 1 000 boxes", () => InterleavedRounds.Time(world.RaycastAll, 200)));
        InterleavedRounds.Run("Scene queries", batches, [.. cases]);
        foreach (var (_, world) in worlds) world.Dispose();
    }

    private static Assembly LoadEarlier(string folder)
    {
        var context = new AssemblyLoadContext("earlier engine");
        context.Resolving += (own, name) =>
            File.Exists(Path.Combine(folder, name.Name + ".dll")) ? own.LoadFromAssemblyPath(Path.GetFullPath(Path.Combine(folder, name.Name + ".dll"))) : null;
        return context.LoadFromAssemblyPath(Path.GetFullPath(Path.Combine(folder, "Gantry.Engine.dll")));
    }

    /// <summary>The benchmark's scene, built and queried through one engine assembly's public types.</summary>
    private sealed class QueryWorld : IDisposable
    {
        private readonly IDisposable host;
        private readonly MethodInfo calculatePath, raycastAll;
        private readonly object path, ray;
        private readonly object[][] queryArguments;

        public QueryWorld(Assembly engine)
        {
            Type T(string name) => engine.GetType("Gantry.Engine." + name, throwOnError: true)!;
            host = (IDisposable)T("Hosting.HeadlessHost").GetConstructor([typeof(float)])!.Invoke([1f / 60f]);
            var sceneObject = T("Scene.SceneObject");
            var newObject = sceneObject.GetConstructor([typeof(string), typeof(bool)])!;
            var addComponent = sceneObject.GetMethod("AddComponent", 1, Type.EmptyTypes)!;
            object Add(string component, string name) => addComponent.MakeGenericMethod(T(component)).Invoke(newObject.Invoke([name, false]), null)!;

            var (vertices, polygons) = SceneQueryBenchmarks.Grid();
            var mesh = T("Navigation.NavMeshData").GetConstructors()[0].Invoke([vertices, polygons, "grid"]);
            var surface = Add("Navigation.NavMeshSurface", "Ground");
            surface.GetType().GetProperty("NavMeshData")!.SetValue(surface, mesh);
            var position = T("Scene.Transform").GetProperty("Position")!;
            var transform = T("Scene.Component").GetProperty("Transform")!;
            foreach (var place in SceneQueryBenchmarks.BoxPlaces()) position.SetValue(transform.GetValue(Add("Physics.BoxCollider", "Box")), place);

            path = Activator.CreateInstance(T("Navigation.NavMeshPath"))!;
            calculatePath = T("Navigation.NavMesh").GetMethod("CalculatePath")!;
            queryArguments = [.. SceneQueryBenchmarks.QueryEnds().Select(ends => new object[] { ends.From, ends.To, path })];
            var rayType = T("Rendering.Cameras.Ray");
            ray = Activator.CreateInstance(rayType, Vector3.Zero, Vector3.UnitZ)!;
            raycastAll = T("Physics.SceneQueries").GetMethod("RaycastAll")!;
        }

        public void PathQueries()
        {
            foreach (var arguments in queryArguments) calculatePath.Invoke(null, arguments);
        }

        public void RaycastAll()
        {
            var hits = (Array)raycastAll.Invoke(null, [ray, float.PositiveInfinity, ~0])!;
            if (hits.Length != SceneQueryBenchmarks.Boxes) throw new InvalidOperationException($"the ray met {hits.Length} boxes, not {SceneQueryBenchmarks.Boxes}");
        }

        public void Dispose() => host.Dispose();
    }
}
