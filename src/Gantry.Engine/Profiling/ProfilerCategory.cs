namespace Gantry.Engine.Profiling;

/// <summary>The areas profiler statistics belong to; the numbers are the codes scripts use.</summary>
public enum ProfilerCategory
{
    Render = 0,
    Scripts = 1,
    Gui = 4,
    Physics = 5,
    Animation = 6,
    Ai = 7,
    Audio = 8,
    Video = 11,
    Particles = 12,
    Lighting = 13,
    Network = 14,
    Loading = 15,
    Vr = 22,
    Memory = 23,
    Internal = 24,
    FileIO = 25,
    Input = 30,
    VirtualTexturing = 31,
}
