using Gantry.Engine.Loop;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Android;

/// <summary>
/// The native side's way into the game: a text message to a method of the components of an object
/// found by name. It may be sent from any thread; it is delivered on the main thread on a later
/// frame, and a message for an object that is not there is dropped.
/// </summary>
public static class NativeMessages
{
    public static void Send(string objectName, string method, string message)
    {
        var loop = FrameLoop.Current ?? throw new InvalidOperationException("Native messages need a running engine.");
        loop.MainThread.Post(() =>
        {
            if (SceneWorld.Current?.FindObject(objectName) is { } target) Animation.MethodCalls.Send(target, method, message);
        });
    }
}
