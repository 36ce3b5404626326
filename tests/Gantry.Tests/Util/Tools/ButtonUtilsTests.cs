/*
 * Checks that ButtonUtils puts click listeners on the Button of a component's own object and
 * clears them in one call.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Engine.UI.Widgets;
using Gantry.Util.Tools;

namespace Gantry.Tests.Util.Tools;

public class ButtonUtilsTests
{
    [Fact]
    public void Listeners_go_on_the_button_of_the_components_object_and_come_off_together()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("Ok", withRect: true);
        var button = go.AddComponent<Button>();
        var clicks = 0;
        ButtonUtils.AddListener(go.Transform, () => clicks++);
        ButtonUtils.AddListener(go.Transform, () => clicks += 10);
        button.OnClick.Invoke();
        ButtonUtils.RemoveAllListeners(go.Transform);
        button.OnClick.Invoke();

        // A transform without a Button and a null one must both pass without a throw; the only
        // counted clicks are 1 + 10 from the first Invoke.
        var plain = new SceneObject("Plain").Transform;
        ButtonUtils.AddListener(plain, () => clicks++);
        ButtonUtils.RemoveAllListeners(plain);
        ButtonUtils.AddListener(null, () => clicks++);

        Assert.Equal(11, clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }
}
