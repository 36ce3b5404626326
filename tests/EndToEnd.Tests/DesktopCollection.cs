namespace EndToEnd.Tests;

/// <summary>The tests that build the sample and run the program: one at a time, since building registers the template types once per process.</summary>
[CollectionDefinition(Name)]
public sealed class DesktopCollection
{
    public const string Name = "Desktop program";
}
