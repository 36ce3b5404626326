/*
 * Exercises the general helpers: destroying objects, finding and adding components, resetting
 * transforms, saving textures, quitting, hashing, listing fields and switching log traces. Tests
 * that touch the scene build a HeadlessHost first and make their objects inside it. Destruction is
 * deferred, so those tests look at the object once before host.Step() and once after it. The trace
 * test changes a static engine setting and has to put it back.
 */
using System.Numerics;
using Gantry.Engine.Assets.Textures;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Engine.Scene;
using Gantry.Formats;
using Gantry.Runtime;
using Gantry.Util;

namespace Gantry.Tests.Util;

public class GantryUtilsTests
{
    /// <summary>
    /// An empty component, so a lookup can only find what the test itself attached.
    /// </summary>
    private sealed class Marker : Behaviour;

    [Fact]
    public void DestroyModel_moves_the_object_under_the_destroy_bin_at_once_and_destroys_it_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        // Going through Instance makes the Other root available; the next test leaves it out and
        // finds RootNodeManager.IsDestroyed true.
        var other = RootNodeManager.Instance!.GetNode(NodeType.Other)!;
        var parent = new SceneObject("parent");
        var model = new SceneObject("model");
        model.Transform.SetParent(parent.Transform);

        GantryUtils.DestroyModel(model);

        // No frame has passed yet: the model has already left its parent for the bin but is still
        // alive.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Equal(GantryUtils.DestroyBinName, model.Transform.Parent!.Name);
        Assert.Same(other, model.Transform.Parent.Parent);
        Assert.True(EngineObject.IsAlive(model));
        // Ending the frame carries out the pending destruction.
        host.Step();
        Assert.False(EngineObject.IsAlive(model));

        var second = new SceneObject("second");
        GantryUtils.DestroyModel(second);
        // The second model goes into the bin made for the first, so Other still has a single child
        // of that name.
        Assert.Single(other.Children, child => child.Name == GantryUtils.DestroyBinName);
        // Passes by not throwing: the object already sits in the bin.
        GantryUtils.DestroyModel(second);
    }

    [Fact]
    public void DestroyModel_without_the_Other_root_destroys_in_place()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var model = new SceneObject("model");
        model.Transform.SetParent(parent.Transform);

        GantryUtils.DestroyModel(model);

        // With no Other root there is nowhere to put a bin, so the model waits under its own
        // parent until the frame ends.
        Assert.Same(parent.Transform, model.Transform.Parent);
        Assert.True(RootNodeManager.IsDestroyed);
        host.Step();
        Assert.False(EngineObject.IsAlive(model));
        // Neither a destroyed object nor null may throw.
        GantryUtils.Destroy(model);
        GantryUtils.Destroy(null);
    }

    [Fact]
    public void AddComponent_hands_back_the_existing_component_or_adds_one()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("node");
        var added = GantryUtils.AddComponent<Marker>(node);
        // The second call starts from the Transform instead of the object and must still reach the
        // same component.
        Assert.Same(added, GantryUtils.AddComponent<Marker>(node.Transform));
        Assert.Single(node.Components.OfType<Marker>());
    }

    /// <summary>
    /// Markers sit on top and on leaf only. From "leaf" the search finds leaf itself, or top when
    /// includeSelf is false. From "under inactive" it gives null unless withNonActive is set,
    /// although top is active. "top" without itself has no parent left to search.
    /// </summary>
    public static TheoryData<string, bool, bool, string?> ParentCases => new()
    {
        // start, withNonActive, includeSelf, where the marker is found
        { "leaf", false, true, "leaf" },
        { "leaf", false, false, "top" },
        { "under inactive", false, false, null },
        { "under inactive", true, false, "top" },
        { "top", false, false, null },
        { "inactive leaf", false, true, null },
        { "inactive leaf", true, true, "top" },
    };

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void GetComponentInParent_walks_up_from_the_object_or_its_parent(string start, bool withNonActive, bool includeSelf, string? found)
    {
        // The tree is top > middle > leaf, and top > inactive > (under inactive, inactive leaf).
        // Only "inactive" is switched off; the two objects below it are inactive through their
        // parent.
        using var host = new HeadlessHost();
        var top = new SceneObject("top");
        top.AddComponent<Marker>();
        var middle = new SceneObject("middle");
        middle.Transform.SetParent(top.Transform);
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(middle.Transform);
        leaf.AddComponent<Marker>();
        var inactive = new SceneObject("inactive");
        inactive.Transform.SetParent(top.Transform);
        inactive.SetActive(false);
        var underInactive = new SceneObject("under inactive");
        underInactive.Transform.SetParent(inactive.Transform);
        var inactiveLeaf = new SceneObject("inactive leaf");
        inactiveLeaf.Transform.SetParent(inactive.Transform);
        var objects = new[] { top, leaf, underInactive, inactiveLeaf }.ToDictionary(o => o.Name);

        var marker = GantryUtils.GetComponentInParent<Marker>(objects[start], withNonActive, includeSelf);

        // A null marker yields a null name, which matches the cases that expect nothing.
        Assert.Equal(found, marker?.SceneObject.Name);
    }

    [Fact]
    public void ResetTransform_zeroes_the_local_position_and_sets_the_local_rotation()
    {
        using var host = new HeadlessHost();
        var node = new SceneObject("node");
        node.Transform.LocalPosition = new Vector3(1, 2, 3);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        GantryUtils.ResetTransform(node.Transform, rotation);

        Assert.Equal(Vector3.Zero, node.Transform.LocalPosition);
        Assert.Equal(rotation, node.Transform.LocalRotation);
    }

    [Fact]
    public void SaveTexture_writes_a_PNG_that_reads_back_pixel_for_pixel_creating_the_folder_and_replacing_a_file()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        // Puts other content at the path first, so the save has to replace an existing file.
        var path = folder.Write("shots/a/shot.png", "old");
        // 3 x 2 pixels of 4 bytes make 24 bytes, valued 0, 10 up to 230. All differ, so swapped
        // rows, columns or channels would show in the comparison.
        var texture = new Texture(3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray(), "shot");

        GantryUtils.SaveTexture(texture, path);

        var back = Texture.FromPng(File.ReadAllBytes(path));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(texture.Pixels, back.Pixels);
        // A null texture is ignored: no exception and no file.
        GantryUtils.SaveTexture(null, folder["none.png"]);
        Assert.False(File.Exists(folder["none.png"]));
    }

    [ToolFact("python3")]
    public void The_saved_PNG_is_a_valid_file_for_other_readers()
    {
        using var host = new HeadlessHost();
        using var folder = new TempFolder();
        var path = folder["shot.png"];
        GantryUtils.SaveTexture(new Texture(5, 4), path);

        // Checks the signature, IHDR and every chunk's CRC with the standard library alone.
        var result = ExternalTool.Python("""
            import sys, struct, zlib
            data = open(sys.argv[1], 'rb').read()
            assert data[:8] == b'\x89PNG\r\n\x1a\n'
            pos, chunks = 8, []
            while pos < len(data):
                length, kind = struct.unpack('>I4s', data[pos:pos + 8])
                body = data[pos + 8:pos + 8 + length]
                assert zlib.crc32(kind + body) == struct.unpack('>I', data[pos + 8 + length:pos + 12 + length])[0]
                chunks.append(kind.decode())
                pos += 12 + length
            print(chunks[0], chunks[-1], struct.unpack('>II', data[16:24]))
            """, path);

        // The 8-byte signature and the first chunk's length and kind fill bytes 0 to 15, so bytes
        // 16 to 23 hold width and height. Python prints them as a tuple, and Trim drops the
        // newline.
        Assert.Equal("IHDR IEND (5, 4)", result.Trim());
    }

    [Fact]
    public void ExitGame_asks_the_application_to_quit()
    {
        using var host = new HeadlessHost();
        GantryUtils.ExitGame();
        Assert.True(host.Application.QuitRequested);
    }

    [Fact]
    public void GetStringMD5_digests_the_UTF8_of_the_text()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", GantryUtils.GetStringMD5("abc"));
        // Non-ASCII text tells UTF-8 apart from other encodings, which would give the same bytes
        // for "abc" or differ only there.
        Assert.Equal(MD5Utils.CalculateMD5(System.Text.Encoding.UTF8.GetBytes("文字")), GantryUtils.GetStringMD5("文字"));
    }

    private class Base
    {
        /// <summary>
        /// Reflection on Derived does not return a private field of its base, so this one is found
        /// only by visiting Base itself.
        /// </summary>
        private int baseHidden = 1;
        public static int BaseShared = 3;
        public int BaseHidden => baseHidden;
    }

    private sealed class Derived : Base
    {
        public string Own = "";
        /// <summary>
        /// Private, static and readonly, to show that none of these keeps a field off the list.
        /// </summary>
        private static readonly int ownShared = 2;
        public static int OwnShared => ownShared;
    }

    [Fact]
    public void GetAllFields_lists_the_type_s_own_fields_then_those_of_each_base_type()
    {
        var names = GantryUtils.GetAllFields(typeof(Derived)).Select(f => f.Name).ToList();
        var firstBase = names.IndexOf("baseHidden");
        Assert.True(names.IndexOf("Own") < firstBase && names.IndexOf("ownShared") < firstBase);
        Assert.Contains("BaseShared", names);
        Assert.Empty(GantryUtils.GetAllFields(null));
    }

    [Fact]
    public void SetNoTraceLog_drops_caller_traces_and_turning_it_back_gives_script_only_traces()
    {
        // The setting is static and outlives the test, so the finally block restores it even when
        // an assertion fails.
        var before = EngineLog.StackTraces;
        try
        {
            using var log = EngineLog.Capture();
            GantryUtils.SetNoTraceLog(true);
            EngineLog.Warning("quiet");
            GantryUtils.SetNoTraceLog(false);
            EngineLog.Warning("traced");
            EngineLog.Exception(new InvalidOperationException("boom"));

            Assert.Null(log.Entries[0].StackTrace);
            // The trace names this method as the caller and leaves out the logger's own frames.
            Assert.Contains(nameof(SetNoTraceLog_drops_caller_traces_and_turning_it_back_gives_script_only_traces), log.Entries[1].StackTrace);
            Assert.DoesNotContain("EngineLog", log.Entries[1].StackTrace);
            // The exception was created but never thrown, so it carries no stack trace to log.
            Assert.Null(log.Entries[2].StackTrace);
        }
        finally
        {
            EngineLog.StackTraces = before;
        }
    }
}
