using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Templates;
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

    internal override object? Read(JToken token, ReadContext context)
    {
        if (token.Type == JTokenType.Null) return null;
        if (token is JObject { Count: 1 } reference)
        {
            if (IsSceneReference && reference["ref"] is { } id) return context.ResolveLocalId(ScalarShapes.Int32(id), targetType);
            if (!IsSceneReference && reference["asset"] is { Type: JTokenType.String } path) return context.LoadAsset(path.Value<string>()!, targetType);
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
