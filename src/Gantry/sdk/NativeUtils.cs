using Gantry.Runtime;
using Gantry.Engine.App;
using Gantry.Engine.Core;

namespace Gantry.Sdk;

/// <summary>
/// The device's native overlays as the framework uses them: the confirm box, the busy spinner and
/// quitting. On the desktop they are drawn by the framework itself (<see cref="NativePromptBox"/>,
/// <see cref="NativeSpinner"/>) and quitting ends the frame loop with exit code 0.
/// </summary>
public static class NativeUtils
{
    /// <summary>Answers the height in pixels of the screen's cut-out in full-screen mode: a desktop window has none, so 0.</summary>
    public static void GetNotchHeightFullScreen(Action<int> callback) => callback(0);

    /// <summary>Shows a confirm box and returns its id (0 or more); <paramref name="callback"/> gets true for confirm, false for cancel.</summary>
    public static int ShowPromptBox(Action<bool> callback, string? title, string? message, string okBtnString, string cancelBtnString)
    {
        var state = State;
        var id = state.NextBoxId++;
        state.Boxes[id] = NativePromptBox.Show(title, message, okBtnString, cancelBtnString, answer =>
        {
            state.Boxes.Remove(id);
            callback(answer);
        });
        return id;
    }

    /// <summary>Closes the box with that id without an answer; an unknown id does nothing.</summary>
    public static void ClosePromptBox(int id)
    {
        var boxes = State.Boxes;
        if (!boxes.Remove(id, out var box)) return;
        box.Close();
    }

    /// <summary>The open confirm box with that id, or null.</summary>
    public static NativePromptBox? GetPromptBox(int id) => State.Boxes.GetValueOrDefault(id);

    /// <summary>Quits at once, or after a confirm box when <paramref name="showConfirm"/> is true.</summary>
    public static void ExitApp(bool showConfirm)
    {
        if (!showConfirm)
        {
            Quit();
            return;
        }
        ShowPromptBox(yes =>
        {
            if (yes) Quit();
        }, null, "Quit the game?", "Quit", "Cancel");
    }

    public static void SetSpinnerVisible(bool visible) => Spinner()?.SetVisible(visible);

    public static void SetSpinnerText(string text) => Spinner()?.SetText(text);

    /// <summary>The spinner overlay, made on first use; null while the application is quitting.</summary>
    public static NativeSpinner? Spinner()
    {
        var state = State;
        if (EngineObject.IsAlive(state.Spinner)) return state.Spinner;
        if (CoreRunner.isQuitApplication) return null;
        return state.Spinner = NativeSpinner.Create();
    }

    private static readonly EngineSlot<Overlays> slot = new(() => new Overlays());

    private static Overlays State => slot.Value;

    private static void Quit()
    {
        EngineLog.Info("The player chose to quit");
        Application.Current?.Quit(0);
    }

    private sealed class Overlays
    {
        public Dictionary<int, NativePromptBox> Boxes { get; } = [];

        public int NextBoxId { get; set; }

        public NativeSpinner? Spinner { get; set; }
    }
}
