using Gantry.Engine.App;
using Raylib_cs;

namespace Gantry.Desktop;

/// <summary>The desktop's own clipboard, through the window's platform layer; needs an open window.</summary>
internal sealed class SystemClipboard : IClipboard
{
    public string Text
    {
        get => Raylib.GetClipboardText_() ?? "";
        set => Raylib.SetClipboardText(value ?? "");
    }
}
