/*
 * Checks the switch bits and name trimming of UIRedDot and the path helpers of UIToolExtension on
 * scene objects built in code. The red dot tests set badge names, call one method and read the
 * result; the path test links a chain of objects and asks about one of them. A headless host
 * exists before each test body makes its objects and is disposed afterwards.
 */
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Graphics;

namespace Gantry.Tests.UI.Widgets.Graphics;

public sealed class RedDotAndPathTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The bits run v2 = 1, normal = 2, new = 4, gift = 8, timeout = 16, free = 32. A null or empty
    /// name sets no bit, so v2 with "New" and "Free" gives 1 + 4 + 32 = 37.
    /// </summary>
    [Theory]
    [InlineData(false, null, null, null, null, null, 0)]
    [InlineData(true, "", "New", "", null, "Free", 37)]
    [InlineData(false, "Dot", "", "Gift", "Timeout", "", 26)]
    [InlineData(true, "Dot", "New", "Gift", "Timeout", "Free", 63)]
    public void The_switches_have_a_bit_for_the_second_style_and_one_for_each_named_badge(bool v2, string? normal, string? isNew, string? gift, string? timeout, string? free, int switches)
    {
        var dot = new SceneObject("Dot").AddComponent<UIRedDot>();
        (dot.v2, dot.childNormal, dot.childNew, dot.childGift, dot.childTimeout, dot.childFree) = (v2, normal, isNew, gift, timeout, free);

        Assert.Equal(switches, dot.GetSwitches());
    }

    [Fact]
    public void Changed_badge_names_lose_their_blanks_and_a_missing_one_stays_missing()
    {
        var dot = new SceneObject("Dot").AddComponent<UIRedDot>();
        (dot.childNormal, dot.childNew) = ("  Dot ", null);

        dot.OnChildValueChanged();

        Assert.Equal(("Dot", null), (dot.childNormal, dot.childNew));
    }

    /// <summary>
    /// A leading "_UI" or "Canvas/UIDesignPicture" is skipped to reach the root; without either,
    /// the topmost object is the root. The root's own path is empty.
    /// </summary>
    [Theory]
    [InlineData("_UI/WinMain/Panel/Button", "Button", "Panel/Button", "WinMain")]
    [InlineData("_UI/WinMain/Panel/Button", "WinMain", "", "WinMain")]
    [InlineData("Canvas/UIDesignPicture/WinBag/Grid/Cell", "Cell", "Grid/Cell", "WinBag")]
    [InlineData("Loose/Panel", "Panel", "Panel", "Loose")]
    public void Paths_run_from_below_the_window_root(string chain, string node, string path, string root)
    {
        Transform? parent = null;
        Transform? found = null;
        foreach (var name in chain.Split('/'))
        {
            var current = new SceneObject(name).Transform;
            current.SetParent(parent, keepWorldPose: false);
            if (name == node) found = current;
            parent = current;
        }

        Assert.Equal(path, UIToolExtension.GetUIRelativePath(found));
        Assert.Equal(root, UIToolExtension.GetUIRootGameObject(found));
    }
}
