using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Types;

/// <summary>
/// A reference to an engine object. Scene objects, components and interfaces (which components
/// implement) are stored as {"ref": id}, the local id of an object or component of the same
/// template; anything else is an asset, stored as {"asset": "path"}.
/// </summary>
internal sealed class ReferenceShape(Type targetType) : ValueShape
{
    public override Type ClrType => targetType;

    private bool IsSceneReference => targetType == typeof(SceneObject) || targetType.IsInterface || typeof(Component).IsAssignableFrom(targetType);

    internal override object? Read(JsonElement token, ReadContext context)
    {
        if (token.ValueKind == JsonValueKind.Null) return null;
        if (token.ValueKind == JsonValueKind.Object && token.GetPropertyCount() == 1)
        {
            if (IsSceneReference && token.TryGetProperty("ref", out var id)) return context.ResolveLocalId(ScalarShapes.Int32(id), targetType);
            if (!IsSceneReference && token.TryGetProperty("asset", out var path) && path.ValueKind == JsonValueKind.String) return context.LoadAsset(path.GetString()!, targetType);
        }
        var expected = IsSceneReference ? "{\"ref\": id}" : "{\"asset\": \"path\"}";
        throw new FormatException($"expected null or {expected} for a {targetType.Name}, found {ScalarShapes.Describe(token)}");
    }

    internal override JToken Write(object? value, WriteContext context) => value switch
    {
        null => JValue.CreateNull(),
        LocalRef local => new JObject { ["ref"] = context.IdOf(local) },
        EngineObject asset when !IsSceneReference => new JObject { ["asset"] = context.PathOf(asset) },
        _ => throw new FormatException($"a reference to '{value}' outside the template cannot be stored"),
    };

    internal override object? Materialize(object? stored, BuildContext context) => stored switch
    {
        LocalRef local => context.Resolve(local),
        EngineObject original => context.MapOriginal(original),
        _ => null,
    };
}
