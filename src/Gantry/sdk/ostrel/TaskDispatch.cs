using Gantry.Engine.Loop;

namespace Gantry.Sdk.Ostrel;

/// <summary>Runs an action on the engine's main thread: at once when called there, else posted to it.</summary>
public static class TaskDispatch
{
    public static void RunOnMainThread(Action? action)
    {
        var main = (FrameLoop.Current ?? throw new InvalidOperationException("The main thread is the running engine's.")).MainThread;
        if (main.IsMainThread)
        {
            LogUtils.D("Origin Task run on main thread:" + main.MainThreadId);
            action?.Invoke();
            return;
        }

        LogUtils.D("Origin Task run on sub thread:" + Environment.CurrentManagedThreadId);
        main.Post(() => action?.Invoke());
    }
}
