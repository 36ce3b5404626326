using Gantry.Formats;
using System.Runtime.CompilerServices;
using Gantry.Util;

namespace Gantry.Tools.Tests;

internal static class TestStorageRoots
{
    // The tests keep their folders in the system temp folder, which the game itself never admits.
    [ModuleInitializer]
    internal static void AdmitTheSystemTempFolder() => StorageRoots.Set(Path.GetTempPath());
}
