using Gantry.Formats;

namespace Gantry.Sdk.Ralix;

/// <summary>Which entries of a mock file are used.</summary>
public enum MockMode
{
    /// <summary>Only entries with "enable" set.</summary>
    Optional = 0,
    EnableAll = 1,

    /// <summary>The file is skipped.</summary>
    DisableAll = 2,
}

/// <summary>One mock file: canned call answers and canned native events.</summary>
public sealed class MockModule
{
    public string? name;
    public MockMode mode;
    public List<MockEvent>? events;
    public List<MockMethod>? methods;
}

/// <summary>The canned answer of one call target; "type" and "param" are kept but not used.</summary>
public sealed class MockMethod
{
    public string? target;
    public int type;
    public bool enable;
    public JsonData? param;
    public JsonData? data;
}

/// <summary>The canned payloads of one native event; an object payload may carry a "tag" to be picked by.</summary>
public sealed class MockEvent
{
    public string? target;
    public bool enable;
    public List<JsonData>? data;
}
