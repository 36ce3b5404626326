/*
 * Builds the JSON tree for a template in steps that mirror the reader. WriteNode first makes an
 * object for each node and component and registers it with a shared WriteContext as a possible
 * reference target. Write then links children to parents, and last writes the field values, when
 * all targets are known to the context. The JSON objects are changed after they have been placed
 * in the tree, which works because Json.NET keeps a token that has no parent yet instead of
 * copying it.
 */
using System.Numerics;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.Serialization.Types;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gantry.Engine.Serialization.Templates;

/// <summary>Writes a template as indented JSON in the form <see cref="TemplateReader"/> reads; values equal to the defaults are left out.</summary>
public static class TemplateWriter
{
    public static string Write(Template template, IAssetResolver? resolver = null)
    {
        var context = new WriteContext(resolver);
        // This list was flattened when the template was constructed. A child added to the tree
        // afterwards has no entry in the map below, and looking it up would throw.
        var nodes = template.Nodes;
        var pending = new List<(TemplateComponent Component, JObject Json)>();
        var written = new Dictionary<TemplateNode, JObject>(nodes.Count);
        // The position in Nodes is the object index that local references use, so the order of
        // this loop must not change.
        for (var i = 0; i < nodes.Count; i++) written[nodes[i]] = WriteNode(nodes[i], i, context, pending);
        foreach (var node in nodes)
        {
            if (node.Children.Count > 0) written[node]["children"] = new JArray(node.Children.Select(child => written[child]));
        }
        try
        {
            foreach (var (component, json) in pending)
            {
                var fields = FieldValues.Write(component.Type, component.Values, context);
                // FieldValues.Write skips Unset values, so an empty result means that nothing was
                // stored and the member can be left out.
                if (fields.Count > 0) json["fields"] = fields;
            }
        }
        catch (FormatException e)
        {
            throw new AssetFormatException(template.Name, e.Message, e);
        }
        return new JObject { ["version"] = 1, ["root"] = written[template.Root] }.ToString(Formatting.Indented);
    }

    private static JObject WriteNode(TemplateNode node, int index, WriteContext context, List<(TemplateComponent, JObject)> pending)
    {
        var json = new JObject { ["name"] = node.Name };
        // Registered under the same pair of object index and ObjectItself that the reader declares
        // for an object's id.
        context.AddTarget(new LocalRef(index, LocalRef.ObjectItself), json);
        if (!node.ActiveSelf) json["active"] = false;
        // The name is preferred; a layer without one is written as its number, and the reader
        // accepts both.
        if (node.Layer != 0) json["layer"] = Layers.LayerToName(node.Layer) is { Length: > 0 } name ? name : node.Layer;
        if (node.Tag != SceneObject.UntaggedTag) json["tag"] = node.Tag;
        if (node.HideFlags != HideFlags.None) json["hideFlags"] = (int)node.HideFlags;
        var transform = WriteTransform(node.Transform);
        if (transform.Count > 0) json["transform"] = transform;
        if (node.Components.Count > 0)
        {
            var components = new JArray();
            for (var i = 0; i < node.Components.Count; i++)
            {
                var component = node.Components[i];
                var componentJson = new JObject { ["type"] = component.Type.Name };
                if (!component.Enabled) componentJson["enabled"] = false;
                // The component's list position completes the reference, matching the Count - 1
                // that the reader uses.
                context.AddTarget(new LocalRef(index, i), componentJson);
                pending.Add((component, componentJson));
                components.Add(componentJson);
            }
            json["components"] = components;
        }
        return json;
    }

    /// <summary>
    /// Returns an empty object when everything equals the defaults, and the caller then omits
    /// 'transform'. Rotation is stored as four quaternion numbers, never as 'euler'.
    /// </summary>
    private static JObject WriteTransform(TransformData data)
    {
        var defaults = new TransformData();
        var json = new JObject();
        if (data.IsRect) json["rect"] = true;
        if (data.LocalRotation != Quaternion.Identity) json["rotation"] = Vector(data.LocalRotation.X, data.LocalRotation.Y, data.LocalRotation.Z, data.LocalRotation.W);
        if (data.LocalScale != Vector3.One) json["scale"] = Vector(data.LocalScale.X, data.LocalScale.Y, data.LocalScale.Z);
        // A plain transform stops here, because the reader refuses anchoring members without
        // 'rect' and refuses 'position' with it.
        if (!data.IsRect)
        {
            if (data.LocalPosition != Vector3.Zero) json["position"] = Vector(data.LocalPosition.X, data.LocalPosition.Y, data.LocalPosition.Z);
            return json;
        }
        if (data.AnchorMin != defaults.AnchorMin) json["anchorMin"] = Vector(data.AnchorMin.X, data.AnchorMin.Y);
        if (data.AnchorMax != defaults.AnchorMax) json["anchorMax"] = Vector(data.AnchorMax.X, data.AnchorMax.Y);
        if (data.Pivot != defaults.Pivot) json["pivot"] = Vector(data.Pivot.X, data.Pivot.Y);
        if (data.SizeDelta != defaults.SizeDelta) json["sizeDelta"] = Vector(data.SizeDelta.X, data.SizeDelta.Y);
        if (data.AnchoredPosition != Vector3.Zero)
        {
            // With Z at 0 the short form is enough, as the reader puts the 0 back: (10, 20, 0) is
            // stored as two numbers.
            json["anchoredPosition"] = data.AnchoredPosition.Z == 0f
                ? Vector(data.AnchoredPosition.X, data.AnchoredPosition.Y)
                : Vector(data.AnchoredPosition.X, data.AnchoredPosition.Y, data.AnchoredPosition.Z);
        }
        return json;
    }

    /// <summary>
    /// Json.NET adds the items of a float array one by one, so the result is a flat array of
    /// numbers.
    /// </summary>
    private static JArray Vector(params float[] values) => new(values);
}
