namespace Gantry.Resource;

/// <summary>The patch-state marks the resource layer sets; the self-update keeps them.</summary>
public interface IPatchStateMarks
{
    /// <summary>A file the provisional list names was found in no storage: the kept full list is not to be trusted.</summary>
    void SetPatchIntegrity(bool intact);

    /// <summary>A bundle file in patch storage failed to load.</summary>
    void MarkPatchCorrupted(bool corrupted);
}
