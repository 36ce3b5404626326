namespace Gantry.Resource;

/// <summary>The start-up hook of the resource layer.</summary>
public static class ResModule
{
    /// <summary>Makes sure the resource index and its providers exist and creates the patch storage folder.</summary>
    public static void Init()
    {
        var index = ResProviderManager.Required;
        index.InitPatchDir();
    }
}
