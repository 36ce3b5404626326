/*
 * Checks LogFile, which appends lines to a file named after the time of its first write. Folder
 * and clock are passed in as functions, so tests can change either between calls, and a TempFolder
 * keeps each test's files apart. Failures are looked for in an EngineLog capture, since Append
 * reports them there instead of throwing.
 */
using System.Text;
using Gantry.Engine.Core;
using Gantry.Logging;
using Gantry.Tests.Util;

namespace Gantry.Tests.Logging;

public class LogFileTests
{
    /// <summary>
    /// Gives the file name 0305090503: month, day, hour, minute and second. The year and the 7
    /// milliseconds don't appear in it.
    /// </summary>
    private static readonly DateTime FirstCall = new(2024, 3, 5, 9, 5, 3, 7);

    /// <summary>The file's bytes as text, a byte-order mark shown as U+FEFF.</summary>
    private static string Text(string path) => new UTF8Encoding(false).GetString(File.ReadAllBytes(path));

    [Fact]
    public void Lines_from_many_threads_all_arrive_whole_in_one_file_that_starts_with_a_single_byte_order_mark()
    {
        using var folder = new TempFolder();
        var file = new LogFile(() => folder["log"], () => FirstCall);
        const int threads = 16, linesPerThread = 400;

        // Allows all 16 iterations to run at once, so that they compete for the one file with 16 ×
        // 400 = 6400 lines. The non-ASCII letters would expose lines cut or mixed at byte level.
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, thread =>
        {
            for (var line = 0; line < linesPerThread; line++) file.Append($"thread {thread} line {line} ünïcode");
        });

        Assert.Equal(folder["log/0305090503.log"], file.FilePath);
        var bytes = File.ReadAllBytes(file.FilePath!);
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), bytes[..3]);
        var lines = Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3).Split('\n');
        // Every line ends in "\n", so splitting leaves one empty string at the end, which the
        // comparisons below cut off or skip.
        Assert.Equal("", lines[^1]);
        var expected = Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, linesPerThread).Select(l => $"thread {t} line {l} ünïcode"));
        // Threads may interleave in any order, so both sides are sorted; a lost, doubled or torn
        // line would still differ.
        Assert.Equal(expected.Order(StringComparer.Ordinal), lines[..^1].Order(StringComparer.Ordinal));
        for (var thread = 0; thread < threads; thread++)
        {
            // Within one thread the order must hold. The text after the number keeps "thread 1
            // line " from also matching lines of thread 10.
            var own = lines.Where(l => l.StartsWith($"thread {thread} line ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, linesPerThread).Select(l => $"thread {thread} line {l} ünïcode"), own);
        }
    }

    [Fact]
    public void The_name_is_fixed_by_the_first_call_and_an_existing_file_is_appended_to_without_a_second_mark()
    {
        using var folder = new TempFolder();
        var now = FirstCall;
        var first = new LogFile(() => folder.Path, () => now);
        first.Append("one");
        // The clock moves on, yet "two" must go to the file named by the first call.
        now = now.AddSeconds(1);
        first.Append("two");
        // A new LogFile with the same first time arrives at the same name and finds the file
        // already there.
        var again = new LogFile(() => folder.Path, () => FirstCall);
        again.Append("three");
        var later = new LogFile(() => folder.Path, () => now);
        later.Append("four");

        Assert.Equal(first.FilePath, again.FilePath);
        // One mark at the very start shows that neither the second write nor the second LogFile
        // added another.
        Assert.Equal("\uFEFFone\ntwo\nthree\n", Text(first.FilePath!));
        Assert.Equal(folder["0305090504.log"], later.FilePath);
    }

    [Theory]
    [InlineData("the folder was removed")]
    [InlineData("a folder stands where the file goes")]
    public void A_failing_write_never_throws_and_is_reported_once_until_a_write_succeeds(string failure)
    {
        using var folder = new TempFolder();
        var file = new LogFile(() => folder["log"], () => FirstCall);
        file.Append("kept");
        var path = file.FilePath!;
        // Blocks the write in two ways: the parent folder is missing, or the path itself is a
        // directory.
        if (failure == "the folder was removed")
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
        else
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        using var capture = EngineLog.Capture();

        file.Append("dropped 1");
        file.Append("dropped 2");

        // Two lines were dropped, but just the first failure is reported.
        var error = Assert.Single(capture.Errors);
        Assert.StartsWith($"LogToFile: cannot write {path}", error.Message);

        if (failure == "the folder was removed") Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        else Directory.Delete(path);
        file.Append("written again");
        file.Append("lost once more");
        // The file is created anew, so it begins with a mark again, and neither "kept" nor the
        // dropped lines return.
        Assert.Equal("\uFEFFwritten again\nlost once more\n", Text(path));
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void A_file_where_the_log_folder_goes_is_reported_once_naming_the_folder()
    {
        using var folder = new TempFolder();
        folder.Write("log", "a stray file");
        var file = new LogFile(() => folder["log"], () => FirstCall);
        using var capture = EngineLog.Capture();

        file.Append("dropped 1");
        file.Append("dropped 2");

        Assert.Contains($"a file stands where the log folder {folder["log"]} should be", Assert.Single(capture.Errors).Message);
        // The obstacle must survive untouched; the logger may not replace it to make room for its
        // folder.
        Assert.Equal("a stray file", File.ReadAllText(folder["log"]));
    }

    [Fact]
    public void Without_a_folder_the_line_is_dropped_and_a_later_call_names_the_file()
    {
        using var folder = new TempFolder();
        string? where = null;
        var file = new LogFile(() => where, () => FirstCall);
        using var capture = EngineLog.Capture();

        // The folder function returns null here, so the line is lost and no file name is settled
        // yet.
        file.Append("nowhere");
        where = folder.Path;
        // The lambda reads the variable on each call, so this write sees the folder and names the
        // file.
        file.Append("somewhere");

        Assert.Single(capture.Errors);
        Assert.Equal("\uFEFFsomewhere\n", Text(file.FilePath!));
    }
}
