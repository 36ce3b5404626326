/*
 * Packs arrays of numbers into one byte buffer and describes them as glTF 2.0 JSON. Each call to
 * Floats or Shorts appends its data, one buffer view and one accessor, and returns the accessor's
 * index for the caller to use in its meshes or animations. Document comes last, because its text
 * holds only what was added before the call.
 */
using Newtonsoft.Json.Linq;

namespace Gantry.Tools.Tests.Build;

/// <summary>Writes small glTF documents for tests: accessors are appended to one inline buffer.</summary>
internal sealed class GltfWriter
{
    private readonly List<byte> buffer = [];
    private readonly JArray views = [];
    private readonly JArray accessors = [];

    /// <summary>An accessor of floats in groups of <paramref name="type"/> ("SCALAR", "VEC3", "MAT4", ...).</summary>
    public int Floats(string type, params float[] values) => Add(type, 5126, values.Length, values.SelectMany(BitConverter.GetBytes));

    /// <summary>An accessor of unsigned shorts (indices, joints).</summary>
    public int Shorts(string type, params ushort[] values) => Add(type, 5123, values.Length, values.SelectMany(BitConverter.GetBytes));

    /// <summary>
    /// Padding to four bytes keeps each accessor's offset aligned for floats: after three shorts (6
    /// bytes) the next data starts at 8.
    /// </summary>
    private int Add(string type, int componentType, int values, IEnumerable<byte> bytes)
    {
        while (buffer.Count % 4 != 0) buffer.Add(0);
        var data = bytes.ToArray();
        views.Add(new JObject { ["buffer"] = 0, ["byteOffset"] = buffer.Count, ["byteLength"] = data.Length });
        buffer.AddRange(data);
        var width = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, _ => 16 };
        // The count is in elements, not numbers: 9 floats as VEC3 give 3. Types not listed above
        // count as 16 numbers wide.
        var accessor = new JObject { ["bufferView"] = views.Count - 1, ["componentType"] = componentType, ["count"] = values / width, ["type"] = type };
        if (type == "VEC3" && componentType == 5126)
        {
            // glTF requires bounds on positions; the writer can't tell positions from other
            // vectors, so every float VEC3 gets them per component. Min throws on an empty array.
            var floats = Enumerable.Range(0, values).Select(i => BitConverter.ToSingle(data, i * 4)).ToArray();
            accessor["min"] = new JArray(Enumerable.Range(0, 3).Select(c => floats.Where((_, i) => i % 3 == c).Min()));
            accessor["max"] = new JArray(Enumerable.Range(0, 3).Select(c => floats.Where((_, i) => i % 3 == c).Max()));
        }
        if (type == "SCALAR" && componentType == 5126)
        {
            var floats = Enumerable.Range(0, values).Select(i => BitConverter.ToSingle(data, i * 4)).ToArray();
            (accessor["min"], accessor["max"]) = (new JArray(floats.Min()), new JArray(floats.Max()));
        }
        accessors.Add(accessor);
        return accessors.Count - 1;
    }

    /// <summary>The document: the given members plus the buffer, its views and accessors.</summary>
    public string Document(JObject members)
    {
        // The caller's object is itself changed, and members of these four names are overwritten.
        members["asset"] = new JObject { ["version"] = "2.0" };
        members["buffers"] = new JArray(new JObject { ["byteLength"] = buffer.Count, ["uri"] = "data:application/octet-stream;base64," + Convert.ToBase64String([.. buffer]) });
        members["bufferViews"] = views;
        members["accessors"] = accessors;
        return members.ToString();
    }

}
