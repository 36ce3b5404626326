namespace Gantry.Sdk.Ralix;

/// <summary>A reply whose JSON does not fit the record it is read into.</summary>
public sealed class RecordMappingException(string message) : Exception(message);
