/*
 * Checks how SigningKey.LoadOrCreate treats a path that is absent, blocked or holding junk, using
 * real files in a temp folder that xUnit's per-test instance creates and Dispose deletes.
 */
using Gantry.Patch;
using Gantry.Tools.Signing;

namespace Gantry.Tools.Tests.Signing;

public sealed class SigningKeyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gantry-signing-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_missing_key_file_is_made_for_the_user_only_and_read_back_as_the_same_key()
    {
        // The "keys" folder does not exist yet, so LoadOrCreate has to create it too.
        var path = Path.Combine(folder, "keys", "patch-signing-key");

        using var made = SigningKey.LoadOrCreate(path);
        using var again = SigningKey.LoadOrCreate(path);

        Assert.Equal(made.PublicKeyBytes, again.PublicKeyBytes);
        Assert.True(PatchSignature.Verify("content"u8.ToArray(), made.Sign("content"u8.ToArray()), again.PublicKeyBytes));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A second file here would be a leftover from writing the key.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_key_that_cannot_be_put_in_place_leaves_no_copy_of_the_fresh_key_behind()
    {
        // A directory occupies the key's own path, so no file can take that name.
        var path = Directory.CreateDirectory(Path.Combine(folder, "patch-signing-key")).FullName;

        Assert.ThrowsAny<IOException>(() => SigningKey.LoadOrCreate(path));

        // GetFiles skips directories, so the blocking one does not count.
        Assert.Empty(Directory.GetFiles(folder));
    }

    [Fact]
    public void A_file_that_holds_no_key_is_an_error_and_stays_as_it_was()
    {
        var path = Path.Combine(folder, "patch-signing-key");
        File.WriteAllText(path, "not a key");

        // Throws demands this exact type, unlike ThrowsAny.
        Assert.Throws<InvalidDataException>(() => SigningKey.LoadOrCreate(path));
        Assert.Equal("not a key", File.ReadAllText(path));
    }
}
