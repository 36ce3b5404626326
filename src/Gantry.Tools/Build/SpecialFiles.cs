using System.Runtime.InteropServices;

namespace Gantry.Tools.Build;

/// <summary>
/// Tells a regular file from a named pipe, device or socket. .NET reports all of them as plain
/// files, and opening a named pipe for reading waits for a writer for ever, so the build asks the
/// system for the file's type before it reads anything.
/// </summary>
internal static partial class SpecialFiles
{
    // statx has one layout on every Linux architecture, unlike stat.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// What the entry at <paramref name="path"/> (links followed) is when it is neither a regular
    /// file nor a folder, as a user would name it; null otherwise, or when the system cannot tell.
    /// </summary>
    public static string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> status = stackalloc byte[StatxSize];
        if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(status)) != 0) return null;
        return (BitConverter.ToUInt16(status[ModeOffset..]) & TypeMask) switch
        {
            0x1000 => "named pipe",
            0x2000 => "character device",
            0x6000 => "block device",
            0xC000 => "socket",
            _ => null,
        };
    }

    [LibraryImport("libc.so.6", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, ref byte status);
}
