/*
 * Measures one animation update over 100 bone chains together with a read of each skinned
 * renderer's bounds. Setup builds the characters from one shared controller and one shared mesh,
 * starts a cross-fade on each animator and steps the host once before the measured runs. Three
 * descriptions of the chain have to agree: the object hierarchy, the curve paths from PathOf, and
 * the vertex heights and bind poses in ChainMesh.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gantry.Engine.Animation;
using Gantry.Engine.Assets;
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Rendering.Renderers;
using Gantry.Engine.Scene;

namespace Gantry.Bench.Engine;

/// <summary>
/// One frame of 100 characters: each an animator on a chain of 40 bones cross-fading between two
/// looping states that turn every bone, then its skinned mesh (four vertices a bone) bent on the CPU.
/// </summary>
[MemoryDiagnoser]
public class SkinnedAnimatorBenchmarks
{
    private const int Characters = 100;
    private const int Bones = 40;
    private HeadlessHost host = null!;
    private AnimationSystem animation = null!;
    private readonly List<SkinnedMeshRenderer> renderers = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var controller = new AnimatorController
        {
            StoredLayers = [new AnimatorLayer { States = [new AnimatorState { Name = "Idle", Clip = Turning("idle", 10f) }, new AnimatorState { Name = "Walk", Clip = Turning("walk", -25f) }] }],
        };
        var mesh = ChainMesh();
        for (var c = 0; c < Characters; c++)
        {
            var root = new SceneObject("character" + c);
            var bones = new Transform[Bones];
            var parent = root.Transform;
            for (var b = 0; b < Bones; b++)
            {
                bones[b] = new SceneObject(BoneName(b)).Transform;
                bones[b].SetParent(parent, keepWorldPose: false);
                // Each bone rests one unit above its parent, so bone 3 stands at y = 3, the height
                // where ChainMesh starts its vertices.
                bones[b].LocalPosition = b == 0 ? Vector3.Zero : Vector3.UnitY;
                parent = bones[b];
            }
            var renderer = root.AddComponent<SkinnedMeshRenderer>();
            renderer.SharedMesh = mesh;
            renderer.Bones = bones;
            renderer.RootBone = bones[0];
            renderers.Add(renderer);
            var animator = root.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
            // A fade longer than any run keeps every animator blending both states each frame.
            animator.CrossFadeInFixedTime("Walk", 1e6f);
        }
        host.Step();
        animation = AnimationSystem.For(host.Loop);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float EvaluateAndSkinHundredCharacters()
    {
        animation.Update();
        var extent = 0f;
        // The total of the bounds is returned, so the reads cannot be dropped as unused work.
        foreach (var renderer in renderers) extent += renderer.LocalBounds.Size.Y;
        return extent;
    }

    private static string BoneName(int bone) => "b" + bone;

    /// <summary>
    /// Joins the names from the chain's first bone down, so bone 2 gives b0/b1/b2; the character's
    /// own name is left out because the animator sits on that object.
    /// </summary>
    private static string PathOf(int bone) => string.Join('/', Enumerable.Range(0, bone + 1).Select(BoneName));

    /// <summary>Turns every bone about z, from 0 to <paramref name="degrees"/> and back over a second.</summary>
    private static AnimationClip Turning(string name, float degrees)
    {
        var curves = new List<AnimationCurveBinding>();
        // A turn about z leaves x and y of the quaternion at zero, so curves for z and w are
        // enough. For 10 degrees the middle keys hold about 0.087 and 0.996, the sine and cosine
        // of the half angle.
        var bent = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        for (var b = 0; b < Bones; b++)
        {
            curves.Add(new(PathOf(b), "localRotation.z", new AnimationCurve([new CurveKey(0, 0), new CurveKey(0.5f, bent.Z), new CurveKey(1, 0)])));
            curves.Add(new(PathOf(b), "localRotation.w", new AnimationCurve([new CurveKey(0, 1), new CurveKey(0.5f, bent.W), new CurveKey(1, 1)])));
        }
        return new AnimationClip(1f, 30f, ClipWrapMode.Loop, curves, name: name);
    }

    /// <summary>Four vertices around each bone, each on its bone and the next.</summary>
    private static Mesh ChainMesh()
    {
        var vertices = new List<Vector3>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (var b = 0; b < Bones; b++)
        {
            foreach (var corner in new[] { new Vector3(-0.2f, b, 0), new Vector3(0.2f, b, 0), new Vector3(0.2f, b + 0.5f, 0), new Vector3(-0.2f, b + 0.5f, 0) })
            {
                vertices.Add(corner);
                // The last bone has no next one, so the minimum pairs it with itself: bone 39
                // carries both 0.7 and 0.3, which still add up to 1.
                weights.Add(new BoneWeight(b, 0.7f, Math.Min(b + 1, Bones - 1), 0.3f));
            }
            var first = b * 4;
            triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
        }
        // Takes away each bone's rest height: for bone 3, a vertex at y = 3.5 lands at 0.5 in the
        // bone's own space.
        var bindPoses = Enumerable.Range(0, Bones).Select(b => Matrix4x4.CreateTranslation(0, -b, 0)).ToArray();
        return new Mesh(vertices, [triangles], bindPoses: bindPoses, name: "chain", boneWeights: weights);
    }
}
