using System.Reflection;
using System.Runtime.Loader;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Rendering.Materials;

namespace Gantry.Engine.Tests.Rendering;

/// <summary>
/// The process-wide defaults are made on first use, which in a test run (or any program with more
/// than one engine) can come from several threads at once. Each case loads a fresh copy of the
/// engine, whose defaults are not made yet, and asks for one from many threads at the same moment.
/// </summary>
public sealed class SharedDefaultsTests
{
    private const int Threads = 8;
    private const int FreshEngines = 3;

    [Theory]
    [InlineData(typeof(Material), nameof(Material.DefaultUI))]
    [InlineData(typeof(Texture), nameof(Texture.White))]
    [InlineData(typeof(Cubemap), nameof(Cubemap.Black))]
    public void Threads_that_ask_for_a_default_first_and_together_all_get_the_same_one(Type type, string property)
    {
        for (var round = 0; round < FreshEngines; round++)
        {
            var engine = new AssemblyLoadContext("fresh engine", isCollectible: true);
            try
            {
                var getter = engine.LoadFromAssemblyPath(type.Assembly.Location).GetType(type.FullName!, throwOnError: true)!
                    .GetProperty(property, BindingFlags.Public | BindingFlags.Static)!;
                Assert.Single(AskAtOnce(() => getter.GetValue(null)!).Distinct(ReferenceEqualityComparer.Instance));
            }
            finally
            {
                engine.Unload();
            }
        }
    }

    private static object[] AskAtOnce(Func<object> ask)
    {
        var start = new Barrier(Threads);
        var seen = new object[Threads];
        var threads = Enumerable.Range(0, Threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = ask();
        })).ToList();
        threads.ForEach(thread => thread.Start());
        threads.ForEach(thread => thread.Join());
        return seen;
    }
}
