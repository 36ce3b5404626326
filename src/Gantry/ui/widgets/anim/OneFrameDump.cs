/*
 * Writes a dump's stored values straight onto the objects below a root, with no animation running.
 * Apply finds each record's object, looks up a setter by component kind and property name, and
 * calls it. A setter returns true when the value was written or the component is absent, and false
 * when the value has the wrong form; false and an unknown key both end in the log. The table is
 * built once, when the class is first used, and only read afterwards. Applying changes the dump
 * too: records keep their reported flag and their filled-in components.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Scene;
using Gantry.Engine.UI;
using Gantry.Engine.UI.Canvases;
using Gantry.Engine.UI.TextMesh;
using Gantry.Engine.UI.Widgets;

namespace Gantry.UI.Widgets.Anim;

/// <summary>
/// Applies one-frame dumps: each record names a component kind and a property (the names are
/// listed in docs/formats.md) and holds the value. A record whose object or component is missing is
/// skipped quietly; a combination this table does not know is logged once and skipped.
/// </summary>
internal static class OneFrameDump
{
    /// <summary>
    /// The slots are filled by Apply in this order: path, kind, property, value type. The Chinese
    /// text says the animation data is wrong.
    /// </summary>
    private const string BadRecord = "动画数据出错 path:{0}, dataType:{1}, propertyName:{2}, valueType:{3}";

    /// <summary>Applies a record to its object; false when the value does not fit the property.</summary>
    private delegate bool Setter(SceneObject target, YAMLData record);

    /// <summary>
    /// Keys match by exact, case-sensitive text, so a new property needs an entry spelled as the
    /// dumps spell it.
    /// </summary>
    private static readonly Dictionary<(string Kind, string Property), Setter> Setters = Build();

    /// <summary>
    /// Records run in list order, so when two write the same property the later one wins. A bad
    /// record does not stop those after it.
    /// </summary>
    public static void Apply(Transform root, AnimationClip1FrameDumpData? dump)
    {
        if (dump is null) return;
        foreach (var record in dump.data)
        {
            if (record is null) continue;
            // An empty path means the root itself; the path must not be null, since its length is
            // read first.
            var target = record.path.Length == 0 ? root : root.Find(record.path);
            if (target is null) continue;
            // An unknown key stops before the setter is called, and a false result lands in the
            // same place: the report below.
            if (Setters.TryGetValue((record.dataType, record.propertyName), out var set) && set(target.SceneObject, record)) continue;
            // The flag lives on the record, so a dump played on many objects logs a bad record
            // once, not once per object.
            if (record.reported) continue;
            record.reported = true;
            EngineLog.Error(string.Format(BadRecord, record.path, record.dataType, record.propertyName, record.valueType));
        }
    }

    /// <summary>
    /// Entries are assigned by key, so a repeated key replaces the earlier setter without an error.
    /// </summary>
    private static Dictionary<(string, string), Setter> Build()
    {
        var setters = new Dictionary<(string, string), Setter>
        {
            // Works on the object itself, so no component is looked up. Values above 0.5 activate
            // it, 0.5 and below deactivate it, whatever the record's value type.
            [("GameObject", "m_IsActive")] = (target, record) =>
            {
                target.SetActive(record.fValue > 0.5f);
                return true;
            },
            [("CanvasGroup", "m_Alpha")] = On<CanvasGroup>((group, record) =>
            {
                group.Alpha = record.fValue;
                return true;
            }),
            [("Image", "m_Sprite")] = On<Image>((image, record) => Object(record, () => image.Sprite = record.obj as Sprite)),
            [("RawImage", "m_Texture")] = On<RawImage>((raw, record) => Object(record, () => raw.Texture = record.obj as Texture)),
        };
        foreach (var kind in new[] { "Label", "TextMeshText" })
        {
            // Looks for a TextGraphic under either kind name, not for the concrete type the record
            // names.
            setters[(kind, "m_Color")] = On<TextGraphic>(ColorOf);
            setters[(kind, "m_Text")] = On<TextGraphic>((text, record) =>
            {
                // The text itself comes from propertyExtra; combine only has to be present, and
                // its contents are not read.
                if (record.valueType != YAMLData.TEXT || record.combine is null) return false;
                text.Text = record.propertyExtra;
                return true;
            });
        }
        // Writes the same Color as m_Color does, so if a dump holds both, the later record
        // decides.
        setters[("TextMeshText", "m_fontColor")] = On<TextMeshText>(ColorOf);
        setters[("Image", "m_Color")] = On<Image>(ColorOf);
        setters[("RawImage", "m_Color")] = On<RawImage>(ColorOf);
        // The string selects the table entry and the type argument selects the component, so the
        // two must agree in each call.
        AddEnabled<Label>(setters, "Label");
        AddEnabled<TextMeshText>(setters, "TextMeshText");
        AddEnabled<RawImage>(setters, "RawImage");
        AddEnabled<Image>(setters, "Image");
        AddEnabled<Button>(setters, "Button");
        // Getter and setter must name the same property: the getter supplies the components that
        // the record says to keep.
        AddRect(setters, "m_AnchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v);
        AddRect(setters, "m_SizeDelta", r => r.SizeDelta, (r, v) => r.SizeDelta = v);
        AddRect(setters, "m_AnchorMin", r => r.AnchorMin, (r, v) => r.AnchorMin = v);
        AddRect(setters, "m_AnchorMax", r => r.AnchorMax, (r, v) => r.AnchorMax = v);
        AddRect(setters, "m_Pivot", r => r.Pivot, (r, v) => r.Pivot = v);
        foreach (var kind in new[] { "Transform", "RectTransform" })
        {
            setters[(kind, "m_LocalPosition")] = OnTransform(t => Vector3Of(t.LocalPosition), (t, v) => t.LocalPosition = new Vector3(v[0], v[1], v[2]));
            setters[(kind, "m_LocalScale")] = OnTransform(t => Vector3Of(t.LocalScale), (t, v) => t.LocalScale = new Vector3(v[0], v[1], v[2]));
            // Components are in X, Y, Z, W order. Mixing recorded and current ones can lose unit
            // length, so the result is normalised: (0, 0, 1, 1) becomes about (0, 0, 0.71, 0.71).
            setters[(kind, "m_LocalRotation")] = OnTransform(t => [t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W],
                (t, v) => t.LocalRotation = Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3])));
        }
        return setters;
    }

    /// <summary>A setter of a component the target may lack (then the record is skipped).</summary>
    private static Setter On<T>(Func<T, YAMLData, bool> set) where T : Component => (target, record) =>
        target.GetComponent<T>() is not { } component || set(component, record);

    /// <summary>
    /// Reads the current value at each play, then writes only if Combine returns values; otherwise
    /// the setter yields false.
    /// </summary>
    private static Setter OnTransform(Func<Transform, float[]> current, Action<Transform, float[]> set) => (target, record) =>
        Combine(record, current(target.Transform)) is { } values && Do(() => set(target.Transform, values));

    /// <summary>
    /// Two current components are passed, so the record needs at least two, and further ones are
    /// ignored.
    /// </summary>
    private static void AddRect(Dictionary<(string, string), Setter> setters, string property, Func<RectTransform, Vector2> get, Action<RectTransform, Vector2> set) =>
        setters[("RectTransform", property)] = On<RectTransform>((rect, record) =>
            Combine(record, [get(rect).X, get(rect).Y]) is { } values && Do(() => set(rect, new Vector2(values[0], values[1]))));

    /// <summary>
    /// Needs a NUMBER record and an exact 1 to enable; 0.9 disables, unlike the 0.5 threshold for
    /// object activity.
    /// </summary>
    private static void AddEnabled<T>(Dictionary<(string, string), Setter> setters, string kind) where T : Behaviour =>
        setters[(kind, "m_Enabled")] = On<T>((behaviour, record) => record.valueType == YAMLData.NUMBER && Do(() => behaviour.Enabled = record.fValue == 1f));

    /// <summary>
    /// Needs four components in R, G, B, A order; with three it returns false and leaves the colour
    /// alone.
    /// </summary>
    private static bool ColorOf(Graphic graphic, YAMLData record)
    {
        var color = graphic.Color;
        if (Combine(record, [color.R, color.G, color.B, color.A]) is not { } values) return false;
        graphic.Color = new Color(values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <summary>
    /// Checks the value type before running the assignment, so a record of another type leaves the
    /// property untouched.
    /// </summary>
    private static bool Object(YAMLData record, Action set) => record.valueType == YAMLData.OBJECT && Do(set);

    /// <summary>
    /// The record's components with each keep marker replaced by the current value, written back
    /// into the record so later plays reuse what the first one saw; null when the record holds no
    /// such value.
    /// </summary>
    private static float[]? Combine(YAMLData record, float[] current)
    {
        if (record.valueType != YAMLData.COMBINE || record.combine is not { } combine || combine.Length < current.Length) return null;
        for (var i = 0; i < current.Length; i++)
        {
            // Values strictly below the limit are keep markers. With a current value of (30, 7),
            // [marker, 5] becomes [30, 5], and a later play from (80, 7) still writes 30.
            if (combine[i] < UIAni2.EMPTY_COMBINE) combine[i] = current[i];
        }
        // This is the record's own array, not a copy, so setters must only read it.
        return combine;
    }

    private static float[] Vector3Of(Vector3 v) => [v.X, v.Y, v.Z];

    /// <summary>
    /// Turns an assignment into a true result, so it can follow a check with &amp;&amp;.
    /// </summary>
    private static bool Do(Action act)
    {
        act();
        return true;
    }
}
