using System.Collections;
using System.Runtime.CompilerServices;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua.Binding;

namespace Gantry.Lua;

/// <summary>
/// Runs Lua coroutines as routines of a component (the runner), so their waits are the engine's:
/// frames, scaled seconds, and the end of an engine routine or of another hosted coroutine. The Lua
/// side is the global table <c>Routine</c> (see <see cref="LuaRoutine"/>); the waits yield a marker
/// that only this host understands. One host per state. Main thread only.
/// </summary>
public sealed class LuaCoroutineHost
{
    private const string ChunkName = "=[Routine]";

    // The Lua half: Start makes the coroutine in Lua (so Lua keeps its own handle to it), and each
    // wait yields the marker with its kind; the host resumes it with an error text for a bad wait.
    private const string LuaSide = """
        local Routine = ...
        local host, isRunning = Routine._Host, Routine.IsRunning
        local create, running, yield, type, error = coroutine.create, coroutine.running, coroutine.yield, type, error
        local WAIT = {}
        rawset(Routine, "_Host", nil)

        local function wait(name, kind, value)
          local co = running()
          if co == nil or not isRunning(co) then
            error("Routine." .. name .. " must be called inside a coroutine started by Routine.Start", 3)
          end
          local problem = yield(WAIT, kind, value)
          if problem ~= nil then error(problem, 3) end
        end

        rawset(Routine, "Start", function(fn, ...)
          if type(fn) ~= "function" then error("Routine.Start: expected a function, got " .. type(fn), 2) end
          local co = create(fn)
          host(co, ...)
          return co
        end)
        rawset(Routine, "WaitSeconds", function(seconds)
          -- NaN never compares as reached: the coroutine would wait for ever.
          if type(seconds) ~= "number" or seconds ~= seconds then error("Routine.WaitSeconds: expected a number of seconds, got " .. (type(seconds) == "number" and "NaN" or type(seconds)), 2) end
          wait("WaitSeconds", "seconds", seconds)
        end)
        rawset(Routine, "WaitFrames", function(frames)
          if frames ~= nil and type(frames) ~= "number" then error("Routine.WaitFrames: expected a number of frames, got " .. type(frames), 2) end
          wait("WaitFrames", "frames", frames or 1)
        end)
        rawset(Routine, "WaitFor", function(routine)
          if routine == nil then error("Routine.WaitFor: expected a routine or a coroutine, got nil", 2) end
          wait("WaitFor", "routine", routine)
        end)
        return WAIT
        """;

    private static readonly ConditionalWeakTable<LuaState, LuaCoroutineHost> byState = new();

    private readonly LuaState state;
    private readonly Behaviour runner;
    private readonly LuaTable waitMarker;
    private readonly List<Hosted> hosted = [];

    private LuaCoroutineHost(LuaState state, Behaviour runner, LuaTable waitMarker)
    {
        this.state = state;
        this.runner = runner;
        this.waitMarker = waitMarker;
    }

    private sealed class Hosted(LuaCoroutine coroutine)
    {
        public LuaCoroutine Coroutine { get; } = coroutine;
        public Routine? Routine { get; set; }
        public bool Resuming { get; set; }
        public bool Stopped { get; set; }
        // The first step runs inside StartRoutine, before the routine handle is known.
        public bool IsRunning => !Stopped && Routine is not { IsDone: true };
    }

    /// <summary>
    /// Publishes the <c>Routine</c> table in <paramref name="state"/> and makes <paramref name="runner"/>
    /// the component whose routines run its coroutines. A state has one host; registering again replaces it.
    /// </summary>
    public static LuaCoroutineHost Register(LuaState state, Behaviour runner)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(runner);
        var binding = LuaBindingCatalog.Find(typeof(LuaRoutine).FullName!)
            ?? throw new InvalidOperationException("the Routine binding table is missing from the catalog");
        state.Register([binding]);
        using var table = state.GetTable(LuaRoutine.LuaTableName)
            ?? throw new InvalidOperationException("the Routine table was not published");
        using var luaSide = state.Load(LuaSide, ChunkName);
        var marker = (LuaTable)luaSide.Call(table)[0]!;
        var host = new LuaCoroutineHost(state, runner, marker);
        byState.AddOrUpdate(state, host);
        return host;
    }

    /// <summary>The host of a state, or null when none was registered.</summary>
    public static LuaCoroutineHost? Of(LuaState state) => byState.TryGetValue(state, out var host) ? host : null;

    /// <summary>Starts driving a coroutine: its first run happens inside this call, up to its first wait.</summary>
    public void Start(LuaCoroutine coroutine, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(coroutine);
        if (coroutine.State != state) throw new ArgumentException("the coroutine belongs to another Lua state", nameof(coroutine));
        if (coroutine.Status != LuaCoroutineStatus.Suspended) throw new InvalidOperationException("only a coroutine that has not started can be hosted");
        if (!runner.IsActiveAndEnabled) throw new InvalidOperationException($"the runner '{runner.Name}' cannot run routines: it is inactive, disabled or destroyed");
        var entry = new Hosted(coroutine);
        hosted.Add(entry);
        entry.Routine = runner.StartRoutine(Drive(entry, args));
    }

    /// <summary>True while the coroutine is hosted here and neither finished nor stopped.</summary>
    public bool IsRunning(LuaCoroutine coroutine) => Find(coroutine)?.IsRunning ?? false;

    /// <summary>Ends a hosted coroutine where it stands (also from inside itself); it is never resumed again.</summary>
    public void Stop(LuaCoroutine coroutine)
    {
        var entry = Find(coroutine);
        if (entry is null) return;
        entry.Stopped = true;
        entry.Routine?.Stop();
        if (!entry.Resuming) Forget(entry);
    }

    /// <summary>The number of coroutines hosted and not yet ended.</summary>
    public int Count => hosted.Count(e => e.IsRunning);

    private Hosted? Find(LuaCoroutine coroutine)
    {
        // Routines stopped from outside (the runner disabled) never come back to forget their coroutine.
        foreach (var ended in hosted.Where(e => !e.IsRunning && !e.Resuming).ToList()) Forget(ended);
        return hosted.FirstOrDefault(e => e.Coroutine.RefersToSameAs(coroutine));
    }

    private IEnumerator Drive(Hosted entry, object?[] args)
    {
        object?[] resumeWith = args;
        while (true)
        {
            var step = Step(entry, resumeWith);
            if (step is null)
            {
                Forget(entry);
                yield break;
            }
            resumeWith = [];
            foreach (var wait in step.Waits) yield return wait;
            if (step.Problem is not null) resumeWith = [step.Problem];
        }
    }

    private sealed record WaitStep(IEnumerable<object?> Waits, string? Problem);

    /// <summary>Resumes once; null when the coroutine ended (returned, failed or was stopped).</summary>
    private WaitStep? Step(Hosted entry, object?[] args)
    {
        if (entry.Stopped || entry.Coroutine.Status != LuaCoroutineStatus.Suspended) return null;
        LuaResumeResult result;
        entry.Resuming = true;
        try
        {
            result = entry.Coroutine.Resume(args);
        }
        catch (LuaException e)
        {
            LuaLog.Error($"Lua coroutine failed: {e.Message}\n{e.LuaTraceback}");
            return null;
        }
        finally
        {
            entry.Resuming = false;
        }
        try
        {
            return entry.Stopped || result.IsFinished ? null : WaitOf(result.Values);
        }
        finally
        {
            foreach (var value in result.Values) (value as LuaReference)?.Dispose();
        }
    }

    /// <summary>What a yield asks for; a bare coroutine.yield() waits one frame.</summary>
    private WaitStep WaitOf(object?[] yielded)
    {
        if (yielded.Length < 3 || yielded[0] is not LuaTable marker || !marker.RefersToSameAs(waitMarker))
            return new WaitStep([null], null);
        return (yielded[1] as string, yielded[2]) switch
        {
            ("seconds", double seconds) => new WaitStep([new WaitSeconds((float)seconds)], null),
            ("frames", double frames) => new WaitStep(Enumerable.Repeat<object?>(null, Math.Max(1, (int)frames)), null),
            ("routine", Routine routine) => new WaitStep([routine], null),
            ("routine", LuaCoroutine other) => WaitForCoroutine(other),
            ("routine", var other) => new WaitStep([], $"Routine.WaitFor: expected a routine or a coroutine, got {Describe(other)}"),
            _ => new WaitStep([null], null),
        };
    }

    private WaitStep WaitForCoroutine(LuaCoroutine other)
    {
        var entry = Find(other);
        if (entry is not null) return new WaitStep(entry.IsRunning ? [entry.Routine] : [], null);
        return other.Status == LuaCoroutineStatus.Dead
            ? new WaitStep([], null)
            : new WaitStep([], "Routine.WaitFor: the coroutine was not started by Routine.Start");
    }

    private static string Describe(object? value) => value switch
    {
        LuaTable => "table",
        LuaFunction => "function",
        string => "string",
        double => "number",
        bool => "boolean",
        _ => value?.GetType().Name ?? "nil",
    };

    private void Forget(Hosted entry)
    {
        entry.Stopped = true;
        entry.Routine?.Stop();
        if (hosted.Remove(entry)) entry.Coroutine.Dispose();
    }
}
