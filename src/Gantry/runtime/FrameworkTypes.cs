using Gantry.Engine.Animation;
using Gantry.Engine.Tween;
using Gantry.Engine.UI;

namespace Gantry.Runtime;

/// <summary>
/// Registers every framework type that templates and data assets name. Start-up calls it before
/// anything loads, and the content builder calls it so it can check the game's templates.
/// Harmless to call again, from any thread.
/// </summary>
public static class FrameworkTypes
{
    // A registration replayed while another thread is still declaring the same type's fields
    // would declare them twice.
    private static readonly Lock gate = new();

    public static void Register()
    {
        lock (gate)
        {
            UIComponentTypes.Register();
            TweenTemplateTypes.Register();
            AnimationTemplateTypes.Register();
            StoredTypes.Register();
        }
    }
}
