using System.Collections;
using Gantry.Engine.App;
using Gantry.Engine.Core;
using Gantry.Engine.Loop;
using Gantry.Engine.Scene;
using Gantry.Lua;

namespace Gantry.Runtime;

/// <summary>
/// The hidden runner on "_Runner": it hosts the routines that belong to no particular scene object
/// and the component singletons, owns the quitting flag, and starts the ordered teardown of the
/// destroyable singletons when the game stops. The first runner enabled is the registered one;
/// later ones destroy themselves.
/// </summary>
[LuaExport]
public sealed class CoreRunner : Behaviour
{
    public const string RunnerObjectName = "_Runner";

    private bool stopPending;

    // Made only by GetRunner, never by scripts.
    [LuaHide]
    public CoreRunner()
    {
    }

    /// <summary>True from the moment the registered runner is torn down; nothing is created while it is set.</summary>
    public static bool isQuitApplication
    {
        get => RuntimeScope.Current.IsQuitting;
        set => RuntimeScope.Current.IsQuitting = value;
    }

    /// <summary>The registered runner, made on a new "_Runner" object when there is none; null while quitting.</summary>
    public static CoreRunner? GetRunner()
    {
        var scope = RuntimeScope.Current;
        if (scope.Runner is null && !scope.IsQuitting) new SceneObject(RunnerObjectName).AddComponent<CoreRunner>();
        return scope.Runner;
    }

    /// <summary>
    /// Tears the singletons down and destroys the runner's object once the frame's updates are done. The
    /// start-up component calls this when it is disabled, which is how a normal exit ends. Clearing
    /// the registration first, without the teardown, would leave loaders, sockets, Lua states and
    /// queued log lines behind, and would let components disabled later in the same shut-down make
    /// a fresh "_Runner"; so the teardown runs here, at once, and the quitting flag stays set until
    /// the next start-up clears it.
    /// </summary>
    public static void Destroy()
    {
        var runner = RuntimeScope.Current.Runner;
        if (runner is null) return;
        runner.TearDownSingletons();
        Destroy(runner.SceneObject);
    }

    /// <summary>
    /// Tells the game it stops ("GameEntry.OnGameStop"), disables the runner, which runs the
    /// teardown, then asks the application to quit. Asked for from inside a Lua call (a script's
    /// click handler, its game entry, a routine), the stop waits for the end of the frame: the
    /// teardown closes the Lua states, which must not happen under the script's running call.
    /// </summary>
    public static void StopGame() => StopGame(0);

    /// <summary>The stop of <see cref="StopGame()"/>, ending the application with <paramref name="exitCode"/>.</summary>
    [LuaHide]
    public static void StopGame(int exitCode)
    {
        var runner = GetRunner();
        if (runner is null) return;
        if (LuaState.IsCallRunning) runner.StopAtEndOfFrame(exitCode);
        else runner.Stop(exitCode);
    }

    public static void Init() => isQuitApplication = false;

    protected override void OnEnable()
    {
        var scope = Scope;
        if (scope.Runner is not null && scope.Runner != this)
        {
            Destroy(this);
            return;
        }
        SceneObject.HideFlags = HideFlags.HideAndDontSave;
        scope.Runner = this;
    }

    protected override void OnDisable()
    {
        if (Scope.Runner == this) TearDownSingletons();
    }

    private RuntimeScope Scope => RuntimeScope.Of(SceneObject.World);

    private void Stop(int exitCode)
    {
        Scope.GameStopHook?.Invoke();
        Enabled = false;
        Application.Current?.Quit(exitCode);
    }

    private void StopAtEndOfFrame(int exitCode)
    {
        if (stopPending) return;
        stopPending = true;
        StartRoutine(StopWhenFrameEnds(exitCode));
    }

    private IEnumerator StopWhenFrameEnds(int exitCode)
    {
        yield return WaitForEndOfFrame.Instance;
        StopGame(exitCode);
    }

    /// <summary>Sets the quitting flag, destroys the singletons in order, then gives up the registration.</summary>
    private void TearDownSingletons()
    {
        var scope = Scope;
        scope.IsQuitting = true;
        DestroyableSingletonTracker.DestroyAll(scope);
        if (scope.Runner == this) scope.Runner = null;
    }
}
