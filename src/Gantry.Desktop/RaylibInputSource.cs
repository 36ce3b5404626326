/*
 * Turns raylib's polled device state into one input snapshot per call. Two static tables pair the
 * engine's button numbers and key codes with raylib's, and each poll filters them down to what is
 * held. Typed text takes a separate path: it is drained from raylib's character queue, so polling
 * twice in a frame would leave the second snapshot without it.
 */
using System.Numerics;
using System.Text;
using Gantry.Engine.UI.Events;
using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>Reads the window's mouse, wheel, keyboard and typed characters once a frame, flipping positions to y up.</summary>
internal sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Buttons outside this table are never reported.
    /// </summary>
    private static readonly (int Button, MouseButton Raylib)[] Buttons =
        [(0, MouseButton.Left), (1, MouseButton.Right), (2, MouseButton.Middle)];

    private static readonly (KeyCode Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    public InputSnapshot Poll()
    {
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y down from the top edge: in a window 600 high, a mouse y of 10 becomes
        // 590.
        var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        // A press released again before this frame still counts as held for one frame, so quick taps are not lost.
        var buttons = Buttons.Where(pair => Raylib.IsMouseButtonDown(pair.Raylib) || Raylib.IsMouseButtonPressed(pair.Raylib)).Select(pair => pair.Button).ToHashSet();
        var keys = Keys.Where(pair => Raylib.IsKeyDown(pair.Raylib) || Raylib.IsKeyPressed(pair.Raylib)).Select(pair => pair.Key).ToHashSet();
        return new InputSnapshot(position, buttons, keys, Raylib.GetMouseWheelMove(), [], TypedText());
    }

    private static string TypedText()
    {
        var typed = new StringBuilder();
        // Each call removes one codepoint from raylib's queue and returns 0 once it is empty, so
        // the loop gathers the waiting characters in typing order.
        for (var codepoint = Raylib.GetCharPressed(); codepoint > 0; codepoint = Raylib.GetCharPressed())
        {
            // Surrogate values and those above 0x10FFFF are skipped, because ConvertFromUtf32
            // throws on them.
            if (!Rune.IsValid(codepoint)) continue;
            // A codepoint above 0xFFFF adds two chars: 0x1F600 becomes D83D DE00.
            typed.Append(char.ConvertFromUtf32(codepoint));
        }
        return typed.ToString();
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        // A key left out here and in the ranges below never reaches a snapshot.
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.Insert, KeyboardKey.Insert),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp),
            (KeyCode.PageDown, KeyboardKey.PageDown), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.LeftAlt, KeyboardKey.LeftAlt),
        };
        // The three loops rely on both enums numbering these runs consecutively; here i = 2 pairs
        // C with C.
        for (var i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        // Ends at i = 11, which is F12.
        for (var i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }
}
