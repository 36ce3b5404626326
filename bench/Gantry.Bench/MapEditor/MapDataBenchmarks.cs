/*
 * Measures the map file round trip and the Lua export on one generated map. Setup fills the map in
 * memory and saves it once, which gives Load a file to read whether or not Save has run. Save and
 * ExportLua both work from the in-memory map, and Cleanup removes the temporary directory with
 * everything in it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.MapEditor.Data;
using Gantry.Runtime;

namespace Gantry.Bench.MapEditor;

/// <summary>
/// Saving a defence map of 2 000 records (enemies, traps, map models with their cells, areas and
/// path nodes) to its asset file, loading it back, and writing its Lua module. The target for a
/// save or a load is under 30 ms.
/// </summary>
[MemoryDiagnoser]
public class MapDataBenchmarks
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "gantry-bench-maps");
    private MapDataDefence map = null!;
    private string path = null!;

    [GlobalSetup]
    public void Setup()
    {
        FrameworkTypes.Register();
        map = new MapDataDefence { SetId = 2000, des = "bench [large]" };
        // Records are laid out row by row on a grid 40 cells wide, x being the remainder and z the
        // integer quotient: enemy 85 lands on (5, 0, 2) with its centre at x 5.5, in group g5.
        for (var i = 0; i < 800; i++)
            map.Enemies!.Add(new EnemyData { EnemyGroupId = "g" + (i % 20), MonsterID = 1000 + i, BornPosition = new(i % 40, 0, i / 40), BornRotation = 90, BornCenterPosition = new(i % 40 + 0.5f, 0, i / 40) });
        for (var i = 0; i < 500; i++)
            map.Traps!.Add(new TrapData { TrapId = i, Posi = new(i % 40, 0, i / 40), CenterPos = new(i % 40, 0, i / 40 + 0.5f), Rotation = 180 });
        for (var i = 0; i < 400; i++)
            map.MapObjects!.Add(new MapObject { Prefab = "cover/box" + (i % 5), CenterPosi = new(i % 40, 0, i / 40), MeshPosi = new Vector3(i % 40 + 0.5f, 0, i / 40), SpacePosi = [new() { Posi = new(i % 40, 0, i / 40) }, new() { Posi = new(i % 40 + 1, 0, i / 40) }], ScenePath = "" });
        for (var i = 0; i < 200; i++)
            map.Areas!.Add(new AreaData { Prefab = "area", Id = i, CenterPosi = new(i % 40, 0, i / 40), RectMin = new(i % 40 - 0.5f, 0, i / 40 - 0.5f), RectMax = new(i % 40 + 0.5f, 0, i / 40 + 0.5f), Type = EMapArea.禁止放置 });
        // Each path runs straight along x from 0 to 39 in row p. Its ten stops fall on every
        // fourth point, from x 0 to 36, so each stop coincides with a path point.
        for (var p = 0; p < 10; p++)
            map.DefencePaths!.Add(new MonsterPathDefence { Points = Enumerable.Range(0, 40).Select(x => new Gantry.Engine.Core.Vector3Int(x, 0, p)).ToList(), StopPois = Enumerable.Range(0, 10).Select(n => new StopPoint { Point = new(n * 4, 0, p), ID = $"{p}-{n}", StayTime = 1 }).ToList() });
        path = MapAssetFiles.Save(root, map);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(root, recursive: true);

    [Benchmark]
    public string Save() => MapAssetFiles.Save(root, map);

    [Benchmark]
    public MapData Load() => MapAssetFiles.Load(path);

    [Benchmark]
    public string ExportLua() => MapLuaExport.Write(map);
}
