using BenchmarkDotNet.Running;
using Gantry.Bench.Lua;

namespace Gantry.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["--lua-rounds", ..])
        {
            LuaCallRounds.Run(args.Length > 1 ? int.Parse(args[1]) : 40, args.Length > 2 ? int.Parse(args[2]) : 200_000, args.Length > 3 ? args[3] : null);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
