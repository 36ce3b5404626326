using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// How one kind of field value is stored: read from and written to JSON, and turned from its
/// stored form into a fresh value for a new instance (lists and records are copied, references
/// inside the template are resolved to the new objects).
/// </summary>
public abstract class ValueShape
{
    public abstract Type ClrType { get; }

    /// <summary>A JSON token as a stored value; throws <see cref="FormatException"/> with a plain reason when it does not fit.</summary>
    internal abstract object? Read(JsonElement token, ReadContext context);

    internal abstract JToken Write(object? value, WriteContext context);

    /// <summary>The value to give a new instance for a stored value.</summary>
    internal abstract object? Materialize(object? stored, BuildContext context);
}
