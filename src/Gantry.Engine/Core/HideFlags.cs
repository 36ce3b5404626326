namespace Gantry.Engine.Core;

/// <summary>Editor and saving markers on any engine object. The engine only stores them: nothing is ever saved from a running game.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    HideInInspector = 2,
    DontSaveInEditor = 4,
    NotEditable = 8,
    DontSaveInBuild = 16,
    DontUnloadUnused = 32,
    DontSave = DontSaveInEditor | DontSaveInBuild | DontUnloadUnused,
    HideAndDontSave = HideInHierarchy | DontSave | NotEditable,
}
