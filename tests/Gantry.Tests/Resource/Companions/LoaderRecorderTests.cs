/*
 * Checks the recorders, which map a path to the loader they hold and keep one reference per entry,
 * so that unloading knows what to give back. Tests load through a recorder, fetch the loader by
 * path and compare its reference count with the recorder's own count. The loader must be fetched
 * before an unload, because the recorder drops the entry with it.
 */
using Gantry.Engine.Assets.Clips;
using Gantry.Engine.Serialization;
using Gantry.Engine.Serialization.Templates;
using Gantry.Resource.Companions;
using Gantry.Tests.Resource.Loaders;

namespace Gantry.Tests.Resource.Companions;

public class LoaderRecorderTests
{
    [Fact]
    public void Loading_a_path_again_gives_the_reference_back_first_and_takes_the_same_loader()
    {
        using var game = new LoaderFixture();
        var recorder = new LoadFileRecorder<Template>();

        var first = recorder.LoadFile(null, "ui/main.prefab")!;
        var loader = recorder.GetLoader("ui/main.prefab")!;
        var second = recorder.LoadFile(null, "ui/main.prefab")!;

        Assert.Same(first, second);
        Assert.Same(loader, recorder.GetLoader("ui/main.prefab"));
        // Two loads leave one reference, because the recorder releases the held one before it
        // takes the loader again.
        Assert.Equal(1, loader.RefCount);
        Assert.Equal(1, recorder.Count);
        Assert.Equal(5, loader.LingerTime);
    }

    [Fact]
    public void Paths_differing_in_case_are_separate_entries_on_one_loader()
    {
        using var game = new LoaderFixture();
        var recorder = new LoadFileRecorder<Template>();

        recorder.LoadFile(null, "ui/main.prefab");
        // The recorder compares paths with case, but both spellings resolve to one loader. That
        // gives two entries and a count of 2, and unloading must release both before the loader
        // shows up among the unused.
        recorder.LoadFile(null, "UI/Main.prefab");

        Assert.Equal(2, recorder.Count);
        Assert.Same(recorder.GetLoader("ui/main.prefab"), recorder.GetLoader("UI/Main.prefab"));
        Assert.Equal(2, recorder.GetLoader("ui/main.prefab")!.RefCount);
        recorder.UnloadAllFiles();
        Assert.Equal(0, recorder.Count);
        Assert.Single(game.Factory.UnUsesLoaders.Keys, loader => loader.Url == "ui/main.prefab");
    }

    [Fact]
    public void A_sprite_recorder_hands_out_a_sprite_only_when_asked_by_name()
    {
        using var game = new LoaderFixture();
        var recorder = new LoadSpriteRecorder();

        // Without a sprite name the result is null, yet the load is recorded and its loader held.
        // The named call after it reuses that entry, so the count stays 1.
        Assert.Null(recorder.LoadFile(null, "ui/common/icons.spriteatlas"));
        Assert.NotNull(recorder.GetLoader("ui/common/icons.spriteatlas"));
        Assert.Equal("b", recorder.LoadFile(null, "ui/common/icons.spriteatlas", "b")!.Name);
        Assert.Equal(1, recorder.Count);
    }

    [Fact]
    public void Unloading_a_clip_hands_the_clip_named_after_the_file_to_the_callback_first()
    {
        using var game = new LoaderFixture();
        var recorder = new LoadAnimClipRecorder();
        var clip = recorder.LoadFile(null, "ui/common/open.anim")!;
        var loader = recorder.GetLoader("ui/common/open.anim")!;
        var handed = new List<(AnimationClip? Clip, int RefCount)>();

        // The callback notes the reference count at the moment it runs. A value of 1 proves the
        // clip is handed over before the release, while its loader is still held.
        recorder.UnloadFile("ui/common/open.anim", given => handed.Add((given, loader.RefCount)));

        Assert.Equal([(clip, 1)], handed);
        Assert.Equal(0, loader.RefCount);
        Assert.Null(recorder.GetLoader("ui/common/open.anim"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ui/missing.prefab")]
    public void A_load_that_fails_records_nothing(string path)
    {
        using var game = new LoaderFixture();
        var recorder = new LoadFileRecorder<Template>();

        Assert.Null(recorder.LoadFile(null, path));

        Assert.Equal(0, recorder.Count);
        // A failed load may leave a loader behind among the unused, but none may still carry a
        // reference. The check also passes when there are no such loaders.
        Assert.All(game.Factory.UnUsesLoaders.Keys, loader => Assert.Equal(0, loader.RefCount));
    }
}
