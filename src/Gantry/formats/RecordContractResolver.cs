/*
 * Shapes how Json.NET maps records: the base class takes its fields from GetSerializableMembers
 * and passes them to CreateProperty, which wraps the value provider of string ones.
 */
using System.Reflection;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Gantry.Formats;

/// <summary>Public instance fields only, in declaration order, with a null text written as "".</summary>
internal sealed class RecordContractResolver : DefaultContractResolver
{
    /// <summary>
    /// Reflection promises no field order, so sorting by metadata token is what keeps the written
    /// order stable.
    /// </summary>
    protected override List<MemberInfo> GetSerializableMembers(Type objectType) =>
        [.. objectType.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(field => field.MetadataToken)];

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var property = base.CreateProperty(member, memberSerialization);
        if (property.PropertyType == typeof(string) && property.ValueProvider is { } inner) property.ValueProvider = new EmptyForNullText(inner);
        return property;
    }

    private sealed class EmptyForNullText(IValueProvider inner) : IValueProvider
    {
        public object? GetValue(object target) => inner.GetValue(target) ?? "";

        /// <summary>
        /// Not the mirror of GetValue: a null read from JSON is stored as null, not "".
        /// </summary>
        public void SetValue(object target, object? value) => inner.SetValue(target, value);
    }
}
