namespace Gantry.Engine.App;

/// <summary>Hands a web address to the system, which opens it in the browser.</summary>
public interface IUrlOpener
{
    void Open(Uri url);
}

/// <summary>An opener that only remembers what it was given, for headless runs.</summary>
public sealed class MemoryUrlOpener : IUrlOpener
{
    private readonly List<Uri> opened = [];

    public IReadOnlyList<Uri> Opened => opened;

    public void Open(Uri url) => opened.Add(url);
}
