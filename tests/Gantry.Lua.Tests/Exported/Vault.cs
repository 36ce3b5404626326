namespace Gantry.Lua.Tests.Exported;

/// <summary>A type whose Lua surface is only its marked members.</summary>
[LuaExport(MarkedOnly = true)]
public sealed class Vault
{
    [LuaMember]
    public Vault()
    {
    }

    [LuaMember]
    public int Coins { get; set; } = 3;

    public string Secret { get; set; } = "hidden";

    [LuaMember]
    public int Deposit(int amount) => Coins += amount;

    public void Empty() => Coins = 0;

    [LuaMember]
    public static string Kind => "vault";

    public static int Count;
}
