using System.Collections;

namespace Gantry.Resource;

/// <summary>
/// Fetches a file that the resource index places in patch storage but that is not downloaded yet.
/// The download engine implements it; the index and the loaders call it before they read such a file.
/// </summary>
public interface IOnDemandFetcher
{
    /// <summary>
    /// Returns once the file is on disk and verified (its record is done). For a file that is not
    /// in patch storage, or already done, it returns at once.
    /// </summary>
    void EnsureReadySync(string file);

    /// <summary>
    /// A routine that ends once the record is done, waiting a frame at a time. A fetcher that can
    /// only wait by holding the main thread does that in the routine's first step.
    /// </summary>
    IEnumerator EnsureReadyAsync(ResFileInfo entry)
    {
        EnsureReadySync(entry.file);
        return Array.Empty<object>().GetEnumerator();
    }
}
