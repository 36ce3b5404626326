/*
 * Feeds small JSON tables to PatchText and checks both the text that comes back and whether an
 * error is logged. Each row of Tables is one test; the word LANG in it is replaced by the fallback
 * language before loading. The HeadlessHost is created for each test and disposed after it.
 */
using System.Text;
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Languages;
using Gantry.Patch;

namespace Gantry.Tests.Patch;

public sealed class PatchTextTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The flag tells whether an error is expected. A null title gives the caller's fallback, but a
    /// null language section gives null even though a fallback was passed. Comments and trailing
    /// commas are accepted; cut-off JSON, a number as a text and an array at the root are reported
    /// and leave nothing behind. In the first row JSON turns the doubled backslash into one, and
    /// the text's own backslash-n then becomes a line break.
    /// </summary>
    public static TheoryData<string, string?, bool> Tables => new()
    {
        { """{"LANG": {"title": "Update\\nnow", "other": "x"}}""", "Update\nnow", false },
        { """{ /* hand-edited */ "LANG": {"title": "T",}, }""", "T", false },
        { """{"LANG": {"title": null}}""", "fallback", false },
        { """{"LANG": null}""", null, false },
        { """{"LANG": {"title": "T" """, null, true },
        { """{"LANG": {"title": 5}}""", null, true },
        { """["LANG"]""", null, true },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Texts_read_by_language_and_a_table_that_is_not_texts_is_reported_and_emptied(string table, string? expected, bool reported)
    {
        // Capturing starts before the load, because that is when the error is logged.
        using var log = EngineLog.Capture();
        PatchText.Instance!.LoadFrom(Encoding.UTF8.GetBytes(table.Replace("LANG", LanguageManager.fallbackLanguage, StringComparison.Ordinal)));

        Assert.Equal(expected, PatchText.Get("title", "fallback"));
        Assert.Equal(reported, log.Errors.Any(e => e.Message.Contains("is not a table of patch texts", StringComparison.Ordinal)));
    }
}
