namespace Gantry.Runtime;

/// <summary>Teardown ranks of the destroyable singletons: lower ranks are destroyed first.</summary>
public static class DestroyQueue
{
    public const int Default = 0;
    public const int Loader = 500;
    public const int Lua = 1000;
}
