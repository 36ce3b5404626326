/*
 * Pins the exact text of ResPath.RefusalReason, where null means that the path is accepted, and
 * checks that IsSafeRelative says yes exactly when there is no reason.
 */
using Gantry.Resource;

namespace Gantry.Tests.Resource;

public class ResPathTests
{
    /// <summary>
    /// Some rows mark the borders of the rules: "a..b/c" passes because ".." is not a whole
    /// segment, "1:x" because a digit is no drive letter, while "c:x" is refused even without a
    /// slash.
    /// </summary>
    [Theory]
    [InlineData("ui/common.k", null)]
    [InlineData("ui/fonts/regular/source han sans cn regular sdf.asset", null)]
    [InlineData("a..b/c", null)]
    [InlineData("界面/a.k", null)]
    [InlineData("1:x", null)]
    [InlineData("", "it is empty")]
    [InlineData(null, "it is empty")]
    [InlineData("/etc/passwd", "it is absolute")]
    [InlineData("C:/Windows", "it starts with a drive letter")]
    [InlineData("c:x", "it starts with a drive letter")]
    [InlineData("ui\\a.k", "it contains a backslash")]
    [InlineData("ui/\ta.k", "it contains a control character")]
    [InlineData("ui/a.k\u007f", "it contains a control character")]
    [InlineData("ui/\u0085a.k", "it contains a control character")]
    [InlineData("..", "it has a \"..\" segment")]
    [InlineData("ui/../../a.k", "it has a \"..\" segment")]
    [InlineData("ui/..", "it has a \"..\" segment")]
    public void Refuses_paths_that_could_leave_their_storage_root(string? path, string? reason)
    {
        Assert.Equal(reason, ResPath.RefusalReason(path));
        Assert.Equal(reason is null, ResPath.IsSafeRelative(path));
    }
}
