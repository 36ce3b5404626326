namespace Gantry.Engine.Serialization;

/// <summary>A data asset that checks itself once its fields are read; a <see cref="FormatException"/> refuses the asset.</summary>
public interface IStoredCheck
{
    void Check();
}
