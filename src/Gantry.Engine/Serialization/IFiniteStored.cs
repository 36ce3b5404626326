namespace Gantry.Engine.Serialization;

/// <summary>
/// A record whose stored numbers (floats, vectors, colours) must all be finite: the reader refuses
/// a stored "NaN" or "Infinity" in one of its fields, naming the field.
/// </summary>
public interface IFiniteStored;
