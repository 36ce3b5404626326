using System.Text.RegularExpressions;
using Gantry.Config;
using Gantry.Engine.App;
using Gantry.Formats;
using Gantry.Logging;
using Gantry.Runtime;
using Gantry.Sdk.Ostrel;
using Newtonsoft.Json;

namespace Gantry.Sdk.Ralix;

using Ostrel = Gantry.Sdk.Ostrel.Ostrel;

/// <summary>
/// Canned bridge answers and events from the JSON files of the "Mock" folder under the package
/// folder, for work without a device. They can stand in for any native answer, logins included, so
/// they load only in a development build that is not a publish build. Files are read in name
/// order; a later entry for a target replaces an earlier one; a file that does not read is skipped
/// with a warning. The tables belong to the engine.
/// </summary>
public static class MockUtils
{
    public const string FolderName = "Mock";

    private static readonly Regex MockFileName = new(@"\.json$");
    private static readonly EngineSlot<MockTables> tables = new(() => new MockTables());

    public static Dictionary<string, JsonData?> MethodMockData => tables.Value.Methods;

    public static Dictionary<string, List<JsonData>> EventMockData => tables.Value.Events;

    public static void InitMockData()
    {
        var application = Application.RequireCurrent();
        if (!application.IsDevelopmentBuild || GameConfig.IsPublishVersion) return;
        var folder = Path.Combine(application.PackageFolder, FolderName);
        if (!Directory.Exists(folder))
        {
            Debug.LogWarning("No mock folder at " + folder);
            return;
        }

        foreach (var file in Directory.GetFiles(folder).Where(file => MockFileName.IsMatch(file)).Order(StringComparer.Ordinal))
        {
            Debug.Log("Mock File:" + file);
            if (Read(file) is { } module) Load(module);
        }
    }

    public static void ClearMockData()
    {
        MethodMockData.Clear();
        EventMockData.Clear();
    }

    /// <summary>Answers the call's handler at once with the canned data; false, sending nothing, for a target without one.</summary>
    public static bool Call(string target, JsonData? param, BridgeCallBack? callback)
    {
        if (!MethodMockData.TryGetValue(target, out var data)) return false;
        Ostrel.CallMock(target, param, data, callback);
        return true;
    }

    /// <summary>The canned data as a synchronous call gives it: a scalar as its value, an object or array as the node.</summary>
    public static bool CallSync(string target, out object? value)
    {
        value = null;
        if (!MethodMockData.TryGetValue(target, out var data)) return false;
        value = data is null || data.IsNone ? null : data.Value ?? data;
        return true;
    }

    /// <summary>Delivers the target's canned event to its listener: the first payload tagged <paramref name="tag"/>, else the first.</summary>
    public static void InvokeMockEvent(string target, string? tag)
    {
        if (GetEventMockData(target, tag) is { } data) BridgeCore.InvokeMockEvent(target, data);
    }

    public static JsonData? GetEventMockData(string target, string? tag)
    {
        if (!EventMockData.TryGetValue(target, out var payloads) || payloads.Count == 0) return null;
        return payloads.FirstOrDefault(payload => payload is { IsObject: true } && payload.TryGet("tag", out var mark)
                                                  && mark.Type == JsonType.String && mark.ToString() == tag) ?? payloads[0];
    }

    public static void InvokeMockEvent(string target, JsonData? data)
    {
        if (EventMockData.ContainsKey(target)) BridgeCore.InvokeMockEvent(target, data);
    }

    private static MockModule? Read(string file)
    {
        try
        {
            return RecordMapper.Read<MockModule>(JsonMapper.ToObject(File.ReadAllText(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or RecordMappingException)
        {
            Debug.LogWarning($"Mock file {file} skipped: {e.Message}");
            return null;
        }
    }

    private static void Load(MockModule module)
    {
        if (module.mode == MockMode.DisableAll) return;
        var all = module.mode == MockMode.EnableAll;
        foreach (var method in module.methods ?? [])
        {
            if (method?.target is { } target && (all || method.enable)) MethodMockData[target] = method.data;
        }

        foreach (var mockEvent in module.events ?? [])
        {
            if (mockEvent?.target is { } target && (all || mockEvent.enable)) EventMockData[target] = mockEvent.data ?? [];
        }
    }

    private sealed class MockTables
    {
        public readonly Dictionary<string, JsonData?> Methods = [];
        public readonly Dictionary<string, List<JsonData>> Events = [];
    }
}
