/*
 * Checks that the last logged question is seen only by the engine that logged it: a second host on
 * its own thread reads null, logs a question of its own, and leaves the first host's answer
 * unchanged.
 */
using Gantry.Engine.Core;
using Gantry.Engine.Hosting;
using Gantry.Sdk;

namespace Gantry.Tests.Sdk;

public sealed class AskedQuestionsTests
{
    [Fact]
    public void The_last_question_is_kept_per_engine_so_a_question_another_engine_asks_is_not_taken_for_this_ones()
    {
        using var host = new HeadlessHost();
        using var logged = EngineLog.Capture();
        AskedQuestions.Log("Prompt box", "Retry", "The download failed.");

        // Starts as text, so the null asserted below can only come from the read in the thread.
        string? lastInAnotherEngine = "unread";
        var otherEngine = new Thread(() =>
        {
            using var other = new HeadlessHost();
            lastInAnotherEngine = AskedQuestions.Last;
            AskedQuestions.Log("Patch window", "Update", "A new version is ready.");
        });
        otherEngine.Start();
        otherEngine.Join();

        Assert.Null(lastInAnotherEngine);
        Assert.Equal("Prompt box: Retry | The download failed.", AskedQuestions.Last);
    }
}
