using Gantry.Engine.Scene;

namespace Gantry.Runtime;

/// <summary>
/// A manager that is a component: an active one already in the scene is used, otherwise one is
/// added to the runner's object. It answers null while the application is quitting and forgets its
/// instance when that component is destroyed or the application quits.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>, new()
{
    public static T? Instance
    {
        get
        {
            var scope = RuntimeScope.Current;
            scope.ForgetOnQuit<T>();
            if (scope.IsQuitting) return null;
            var stored = scope.GetSingleton<T>();
            if (IsAlive(stored)) return stored;
            stored = SceneWorld.RequireCurrent().FindActive<T>() ?? CoreRunner.GetRunner()?.SceneObject.AddComponent<T>();
            scope.SetSingleton(stored);
            return stored;
        }
    }

    /// <summary>True when no live instance is stored.</summary>
    public static new bool IsDestroyed => !IsAlive(RuntimeScope.Current.GetSingleton<T>());

    /// <summary>Forgets the stored instance, whichever component of this type is going; overrides call this first.</summary>
    protected override void OnDestroy() => Scope.SetSingleton<T>(null);

    private RuntimeScope Scope => RuntimeScope.Of(SceneObject.World);
}
