using System.Numerics;
using Gantry.Engine.Core;

namespace Gantry.Engine.Rendering.Lighting;

/// <summary>
/// The shadow pass's per-light adjustment of extra spot lights: a translation applied to the shadow
/// view and a scale applied to its projection, so a close-up shadow can be shifted and zoomed
/// without moving the light. Process-wide; entries of destroyed lights are pruned before every use.
/// </summary>
public static class AdditionalLightAdjustments
{
    /// <summary>The name prefix of the character rigs' extra lights.</summary>
    public const string shadowCasterAdditionalLightNamePrefix = "NpcRenderAddLight";

    private static readonly List<AdditionalLightAdjustData> additionalLightAdjustDataList = [];
    private static readonly Lock listLock = new();

    public static IReadOnlyList<AdditionalLightAdjustData> Entries
    {
        get
        {
            lock (listLock) return [.. additionalLightAdjustDataList];
        }
    }

    public static void ClearAdditionalLightAdjustMatrix()
    {
        lock (listLock)
        {
            for (var i = additionalLightAdjustDataList.Count - 1; i >= 0; i--)
            {
                if (!EngineObject.IsAlive(additionalLightAdjustDataList[i].light)) additionalLightAdjustDataList.RemoveAt(i);
            }
        }
    }

    /// <summary>Sets both matrices of the light's entry (one entry a light).</summary>
    public static void AddAdditionalLightAdjustMatrix(Light light, Matrix4x4 translationMatrix, Matrix4x4 scaleMatrix)
    {
        ClearAdditionalLightAdjustMatrix();
        lock (listLock)
        {
            var index = additionalLightAdjustDataList.FindIndex(entry => entry.light == light);
            var entry = new AdditionalLightAdjustData(light, translationMatrix, scaleMatrix);
            if (index >= 0) additionalLightAdjustDataList[index] = entry;
            else additionalLightAdjustDataList.Add(entry);
        }
    }

    public static void DelAdditionalLightAdjustMatrix(Light light)
    {
        ClearAdditionalLightAdjustMatrix();
        lock (listLock)
        {
            var index = additionalLightAdjustDataList.FindIndex(entry => entry.light == light);
            if (index >= 0) additionalLightAdjustDataList.RemoveAt(index);
        }
    }

    /// <summary>The light's matrices; identities for a light without an entry, so its shadow is unchanged.</summary>
    public static void GetAdditionalLightAdjustMatrix(Light light, out Matrix4x4 translationMatrix, out Matrix4x4 scaleMatrix)
    {
        ClearAdditionalLightAdjustMatrix();
        lock (listLock)
        {
            var entry = additionalLightAdjustDataList.Find(e => e.light == light);
            translationMatrix = entry?.translationMatrix ?? Matrix4x4.Identity;
            scaleMatrix = entry?.scaleMatrix ?? Matrix4x4.Identity;
        }
    }
}

public sealed record AdditionalLightAdjustData(Light light, Matrix4x4 translationMatrix, Matrix4x4 scaleMatrix);
