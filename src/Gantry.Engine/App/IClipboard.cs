namespace Gantry.Engine.App;

public interface IClipboard
{
    string Text { get; set; }
}

/// <summary>A clipboard that lives in the process, for headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}
