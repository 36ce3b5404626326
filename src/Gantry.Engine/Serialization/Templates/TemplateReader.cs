/*
 * Turns JSON text or UTF-8 bytes into a Template in two passes over one parsed document. ReadNode
 * walks the object tree depth first, building nodes and components, declaring ids in a shared
 * ReadContext and queuing each component's raw field JSON in a pending list. Read then works
 * through that list and lets FieldValues.Read supply the values for each component's array. A
 * FormatException raised in either pass gains the place it came from, and Read wraps it in an
 * AssetFormatException with the template name.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;
using System.Text;
using System.Text.Json;
using static Gantry.Engine.Serialization.StrictJson;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>
/// Reads object templates from JSON (the format is in docs/subsystems/serialization.md). Every problem,
/// from broken JSON to an unknown component type or field, is an <see cref="AssetFormatException"/>
/// that names the template and the object it was found on.
/// </summary>
public static class TemplateReader
{
    /// <summary>
    /// These shapes are looked up once and shared by every transform read. Their Read returns a
    /// boxed value, hence the casts in ReadTransform.
    /// </summary>
    private static readonly ValueShape vector2 = Shapes.Of(typeof(Vector2));
    private static readonly ValueShape vector3 = Shapes.Of(typeof(Vector3));
    private static readonly ValueShape quaternion = Shapes.Of(typeof(Quaternion));

    public static Template Read(string json, string templateName, IAssetResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Read(Encoding.UTF8.GetBytes(json), templateName, resolver);
    }

    /// <summary>Reads a template from its stored UTF-8 bytes, without making a string of them first.</summary>
    internal static Template Read(ReadOnlyMemory<byte> utf8Json, string templateName, IAssetResolver? resolver = null)
    {
        using var parsed = ParseObject(utf8Json, templateName);
        var document = parsed.RootElement;
        var context = new ReadContext(templateName, resolver);
        // The queued JsonElements point into the parsed document, so the list must be worked off
        // before the using above disposes it.
        var pending = new List<(TemplateComponent Component, JsonElement Fields, string Where)>();
        TemplateNode root;
        try
        {
            CheckKeys(document, "the template", "version", "root");
            // A missing version counts as 1, so only a template that states another number is
            // refused.
            var version = ValueOr(document, "version", 1L, ScalarShapes.Integer);
            if (version != 1) throw new FormatException($"version {version} is not supported (only 1)");
            root = ReadNode(Object(Member(document, "root", out var rootJson) ? rootJson : default, "'root'"), "", context, pending);
        }
        catch (FormatException e)
        {
            throw new AssetFormatException(templateName, e.Message, e);
        }
        // Fields are read once every object and component exists, so references may point forward.
        foreach (var (component, fields, where) in pending)
        {
            try
            {
                // Values has no setter, so the result is copied into the array the component
                // already owns; both have one slot per field of the type. A component without
                // 'fields' was queued with a default element, which reads as all Unset and so
                // keeps every default.
                FieldValues.Read(component.Type, fields, context).CopyTo(component.Values, 0);
            }
            catch (FormatException e)
            {
                throw new AssetFormatException(templateName, $"{e.Message} (at {where})", e);
            }
        }
        return new Template(templateName, root);
    }

    /// <summary>
    /// Builds one node and, by recursion, its subtree. The path grows by object name for error
    /// messages: a child "Barrel" of the root "Tank" is reported as "Tank/Barrel".
    /// </summary>
    private static TemplateNode ReadNode(JsonElement json, string parentPath, ReadContext context, List<(TemplateComponent, JsonElement, string)> pending)
    {
        var node = new TemplateNode();
        // Until the name has been read, an error can only be placed at the parent; for the root
        // the path is still empty and is reported as "the root".
        var where = parentPath;
        try
        {
            CheckKeys(json, "an object", "id", "name", "active", "layer", "tag", "hideFlags", "transform", "components", "children");
            node.Name = ValueOr(json, "name", "", Text);
            where = parentPath.Length == 0 ? node.Name : $"{parentPath}/{node.Name}";
            node.ActiveSelf = ValueOr(json, "active", true, Flag);
            node.Layer = ValueOr(json, "layer", 0, ReadLayer);
            node.Tag = ValueOr(json, "tag", SceneObject.UntaggedTag, Text);
            node.HideFlags = (HideFlags)ValueOr(json, "hideFlags", 0L, ScalarShapes.Integer);
            if (Member(json, "transform", out var transform)) node.Transform = ReadTransform(Object(transform, "'transform'"), context);
            // The node is registered before its children are read, so parents come first, as in
            // TemplateNode.Flatten, whose order local references index.
            var index = context.AddNode(node);
            if (Member(json, "id", out var id)) context.DeclareId(ScalarShapes.Int32(id), new LocalRef(index, LocalRef.ObjectItself));
            foreach (var item in OptionalArray(json, "components"))
            {
                var componentJson = Object(item, "a component");
                CheckKeys(componentJson, "a component", "id", "type", "enabled", "fields");
                var typeName = ValueOr(componentJson, "type", "", Text);
                var type = TypeRegistry.Find(typeName);
                // The pattern fails for null as well as for a registered type of another kind, so
                // both are refused here.
                if (type is not { Kind: SerializableKind.Component }) throw new FormatException($"unknown component type '{typeName}'");
                var component = TemplateComponent.WithDefaults(type);
                component.Enabled = ValueOr(componentJson, "enabled", true, Flag);
                node.Components.Add(component);
                // The component is already in the list, so its own index is Count - 1: the second
                // component of a node is declared as 1.
                if (Member(componentJson, "id", out var componentId)) context.DeclareId(ScalarShapes.Int32(componentId), new LocalRef(index, node.Components.Count - 1));
                // The path is stored along with the fields because the second pass no longer knows
                // which object a component belongs to.
                pending.Add((component, Member(componentJson, "fields", out var fields) ? Object(fields, "'fields'") : default, $"{where}, component {typeName}"));
            }
        }
        catch (FormatException e) when (!e.Message.Contains("(at "))
        {
            throw new FormatException($"{e.Message} (at {(where.Length == 0 ? "the root" : where)})", e);
        }
        // Children are read outside the try, so an error in a child keeps the child's own path and
        // is not caught again by each parent.
        foreach (var child in OptionalArray(json, "children")) node.Children.Add(ReadNode(Object(child, "a child"), where, context, pending));
        return node;
    }

    /// <summary>
    /// Takes a layer by name or by number; a negative result from the name lookup means that no
    /// such layer exists.
    /// </summary>
    private static int ReadLayer(JsonElement token)
    {
        if (token.ValueKind == JsonValueKind.String)
        {
            var name = token.GetString();
            var layer = Layers.NameToLayer(name);
            return layer >= 0 ? layer : throw new FormatException($"no layer is named '{name}'");
        }
        var number = ScalarShapes.Integer(token);
        // The range is tested on the long before the cast, so 4294967296 is refused instead of
        // wrapping round to layer 0.
        return number is >= 0 and < Layers.Count ? (int)number : throw new FormatException($"layer {number} is outside 0..31");
    }

    /// <summary>
    /// Reads 'rect' first because it decides which placement members are legal. Members of the
    /// other kind are refused rather than ignored, so a misplaced value does not vanish silently.
    /// </summary>
    private static TransformData ReadTransform(JsonElement json, ReadContext context)
    {
        CheckKeys(json, "'transform'", "rect", "position", "rotation", "euler", "scale", "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition");
        var data = new TransformData { IsRect = ValueOr(json, "rect", false, Flag) };
        if (Member(json, "rotation", out _) && Member(json, "euler", out _)) throw new FormatException("give either 'rotation' or 'euler', not both");
        data.LocalRotation = ValueOr(json, "rotation", Quaternion.Identity, t => (Quaternion)quaternion.Read(t, context)!);
        // Runs after the line above has set the identity, since 'rotation' is known to be absent
        // when 'euler' is given.
        if (Member(json, "euler", out _)) data.LocalRotation = Rotations.Euler(ValueOr(json, "euler", Vector3.Zero, t => (Vector3)vector3.Read(t, context)!));
        data.LocalScale = ValueOr(json, "scale", Vector3.One, t => (Vector3)vector3.Read(t, context)!);
        if (!data.IsRect)
        {
            foreach (var rectOnly in new[] { "anchorMin", "anchorMax", "pivot", "sizeDelta", "anchoredPosition" })
            {
                if (Member(json, rectOnly, out _)) throw new FormatException($"'{rectOnly}' needs \"rect\": true");
            }
            data.LocalPosition = ValueOr(json, "position", Vector3.Zero, t => (Vector3)vector3.Read(t, context)!);
            return data;
        }
        if (Member(json, "position", out _)) throw new FormatException("a rect is placed by 'anchoredPosition', not 'position'");
        // The fallback is the value the new TransformData already holds, so an absent member keeps
        // the class default, such as (0.5, 0.5) for an anchor.
        data.AnchorMin = ValueOr(json, "anchorMin", data.AnchorMin, t => (Vector2)vector2.Read(t, context)!);
        data.AnchorMax = ValueOr(json, "anchorMax", data.AnchorMax, t => (Vector2)vector2.Read(t, context)!);
        data.Pivot = ValueOr(json, "pivot", data.Pivot, t => (Vector2)vector2.Read(t, context)!);
        data.SizeDelta = ValueOr(json, "sizeDelta", data.SizeDelta, t => (Vector2)vector2.Read(t, context)!);
        // Two numbers leave the local Z at 0, so [10, 20] becomes (10, 20, 0); any other form goes
        // to the three-number shape.
        data.AnchoredPosition = ValueOr(json, "anchoredPosition", Vector3.Zero, t => t.ValueKind == JsonValueKind.Array && t.GetArrayLength() == 2 ? new Vector3((Vector2)vector2.Read(t, context)!, 0) : (Vector3)vector3.Read(t, context)!);
        return data;
    }
}
