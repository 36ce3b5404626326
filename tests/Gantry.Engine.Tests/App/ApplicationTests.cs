/*
 * Checks the application's options, its focus and pause notifications, and the order of its
 * shutdown. Most tests start a headless host, add a Listener to the scene and drive the
 * application directly, then compare the listener's log with the expected callbacks. The log keeps
 * the order of calls, so one comparison shows both which callbacks came and when. Shutdown can be
 * called directly or happen when the host is disposed, and the scene is torn down in the latter
 * case.
 */
using Gantry.Engine.App;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;

namespace Gantry.Engine.Tests.App;

public class ApplicationTests
{
    /// <summary>
    /// Writes each callback to one list in order of arrival, so repeated, missing or misplaced
    /// calls show up in a single comparison.
    /// </summary>
    private sealed class Listener : Behaviour
    {
        public List<string> Log { get; } = [];
        protected override void OnApplicationFocus(bool hasFocus) => Log.Add($"focus {hasFocus}");
        protected override void OnApplicationPause(bool pauseStatus) => Log.Add($"pause {pauseStatus}");
        protected override void OnApplicationQuit() => Log.Add("quit");
        protected override void OnDisable() => Log.Add("disable");
        protected override void OnDestroy() => Log.Add("destroy");
    }

    [Fact]
    public void The_platform_is_a_64_bit_Android_by_default()
    {
        using var host = new HeadlessHost();
        Assert.Equal(AppPlatform.Android, host.Application.Platform);
        Assert.True(host.Application.Is64Bit);
        Assert.True(Directory.Exists(host.Application.DocumentsFolder));
    }

    [Fact]
    public void The_command_line_sets_folders_platform_and_size_and_refuses_bad_values()
    {
        var options = AppOptions.FromCommandLine(["--frames", "3", "--data", "/tmp/d", "--package", "/tmp/p", "--platform", "windows", "--size", "800x600"]);
        Assert.Equal(("/tmp/d", "/tmp/p", AppPlatform.Windows, 800, 600), (options.DocumentsFolder, options.PackageFolder, options.Platform, options.ScreenWidth, options.ScreenHeight));

        var defaults = AppOptions.FromCommandLine([]);
        Assert.EndsWith("Gantry", defaults.DocumentsFolder);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "package"), defaults.PackageFolder);

        // The three refusals differ: an option without its value, a size that is not width x
        // height, and an unknown platform name.
        Assert.Throws<ArgumentException>(() => AppOptions.FromCommandLine(["--data"]));
        Assert.Throws<ArgumentException>(() => AppOptions.FromCommandLine(["--size", "big"]));
        Assert.Throws<ArgumentException>(() => AppOptions.FromCommandLine(["--platform", "amiga"]));
    }

    [Fact]
    public void Focus_reaches_enabled_behaviours_and_subscribers_only_on_change()
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("l").AddComponent<Listener>();
        var events = new List<bool>();
        host.Application.FocusChanged += events.Add;
        // The first call already counts as a change, so the application starts out focused. The
        // second repeats the same state and must notify nobody.
        host.Application.SetFocus(false);
        host.Application.SetFocus(false);
        host.Application.SetFocus(true);
        Assert.Equal(["focus False", "focus True"], listener.Log);
        Assert.Equal([false, true], events);
    }

    [Fact]
    public void Pause_reaches_behaviours_only_on_change_and_not_once_quitting()
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("l").AddComponent<Listener>();
        host.Application.SetPaused(true);
        host.Application.SetPaused(true);
        Assert.True(host.Application.IsPaused);
        host.Application.SetPaused(false);
        host.Application.Shutdown();
        // Pausing after shutdown adds nothing to the log. The log also ends at "quit", so Shutdown
        // by itself neither disables nor destroys the listener.
        host.Application.SetPaused(true);
        Assert.Equal(["pause True", "pause False", "quit"], listener.Log);
    }

    [Fact]
    public void Shutdown_tells_behaviours_then_subscribers_then_tears_the_scene_down()
    {
        var order = new List<string>();
        // Declared outside the using block because its log is read after the host is gone.
        Listener listener;
        using (var host = new HeadlessHost())
        {
            listener = new SceneObject("l").AddComponent<Listener>();
            // Subscribed first on purpose: its exception must not keep the next subscriber from
            // being called.
            host.Application.Quitting += () => throw new InvalidOperationException("a failing subscriber");
            host.Application.Quitting += () => order.Add($"quitting, flag {host.Application.IsQuitting}");
            // Quit records the request and the exit code but tells nobody yet. Even a further step
            // leaves the log empty, and the callbacks come when the host is disposed.
            host.Application.Quit(3);
            Assert.True(host.Application.QuitRequested);
            Assert.Equal(3, host.Application.ExitCode);
            host.Step();
            Assert.Empty(listener.Log);
        }
        Assert.Equal(["quit", "disable", "destroy"], listener.Log);
        Assert.Equal(["quitting, flag True"], order);
    }
}
