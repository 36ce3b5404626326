namespace Gantry.Download;

/// <summary>When a resource file was first needed: the scripts' phase of play, then whole seconds since start.</summary>
public sealed class ResRequireInfo : IComparable<ResRequireInfo>
{
    /// <summary>Sorts after every real record: the stand-in for a file never needed.</summary>
    public static readonly ResRequireInfo nullInfo = new("null", int.MaxValue, int.MaxValue);

    public ResRequireInfo()
    {
    }

    public ResRequireInfo(string file, int order1, int order2)
    {
        this.file = file;
        this.order1 = order1;
        this.order2 = order2;
    }

    public string? file { get; set; }

    public int order1 { get; set; }

    public int order2 { get; set; }

    public int CompareTo(ResRequireInfo? other)
    {
        if (ReferenceEquals(this, other)) return 0;
        if (other is null) return 1;
        var byPhase = order1.CompareTo(other.order1);
        return byPhase != 0 ? byPhase : order2.CompareTo(other.order2);
    }
}
