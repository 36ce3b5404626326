namespace Gantry.Download;

/// <summary>A batch of file checks run on worker threads and polled by the main thread.</summary>
public interface IFileInfoJob
{
    bool isDone { get; }

    int countLeft { get; }

    void Run();
}
