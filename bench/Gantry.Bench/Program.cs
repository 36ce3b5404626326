/*
 * Picks what to run from the first argument: a recognised switch starts its own runner and
 * returns, and anything else, including no arguments, goes to BenchmarkDotNet unchanged. Numbers
 * after a switch are positional and optional.
 */
using BenchmarkDotNet.Running;
using Gantry.Bench.Conventions;
using Gantry.Bench.Engine;
using Gantry.Bench.Lua;
using Gantry.Bench.Resource;

namespace Gantry.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--lua-rounds", ..])
        {
            // With "--lua-rounds 10" this runs 10 batches of 200,000 calls over all cases; naming
            // a case requires both numbers before it. Text that is not an integer makes int.Parse
            // throw.
            LuaCallRounds.Run(args.Length > 1 ? int.Parse(args[1]) : 40, args.Length > 2 ? int.Parse(args[2]) : 200_000, args.Length > 3 ? args[3] : null);
            return;
        }
        if (args is ["--teardown-rounds", ..])
        {
            TeardownRounds.Run(args.Length > 1 ? int.Parse(args[1]) : 7);
            return;
        }
        if (args is ["--tween-rounds", ..])
        {
            TweenRounds.Run(args.Length > 1 ? int.Parse(args[1]) : 30, args.Length > 2 ? int.Parse(args[2]) : 50);
            return;
        }
        if (args is ["--loader-rounds", ..])
        {
            LoaderRounds.Run(args.Length > 1 ? int.Parse(args[1]) : 20, args.Length > 2 ? int.Parse(args[2]) : 500);
            return;
        }
        if (args is ["--scene-query-rounds", ..])
        {
            SceneQueryRounds.Run(args.Length > 1 ? int.Parse(args[1]) : 15, args.Length > 2 ? args[2] : null);
            return;
        }
        if (args is ["--reference-graph", ..])
        {
            ReferenceGraphReport.Run(listMembers: args.Contains("--members"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
