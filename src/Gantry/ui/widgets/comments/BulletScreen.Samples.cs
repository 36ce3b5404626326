using System.Globalization;
using Gantry.Lua;

namespace Gantry.UI.Widgets.Comments;

public sealed partial class BulletScreen
{
    private const int TestBulletCount = 300;

    private static readonly string[] SampleLines =
    [
        "first!", "what a comeback", "that dodge was clean", "gg", "who else is here at midnight",
        "the boss music is great", "lag again?", "nice combo", "how did that miss", "again again",
        "this stage is hard", "best team", "look at the sky", "so close", "I love this hero",
        "try the left path", "quick, heal", "epic", "this chat is flying", "one more round",
        "the new skin looks good", "wait for it", "legendary drop!",
    ];

    /// <summary>Debug aid: 300 sample comments of type 0 at once.</summary>
    [LuaMember]
    public void TestBullet()
    {
        for (var i = 0; i < TestBulletCount; i++)
        {
            var line = SampleLines[Dice.Next(SampleLines.Length)];
            AddBullet("", string.Create(CultureInfo.InvariantCulture, $"{i} {Dice.Next(4)} {line}"), 0, false);
        }
    }

    /// <summary>Debug aid: hides a random type from 0 to 3.</summary>
    public void TestClearByType() => ClearByType(Dice.Next(4));

    /// <summary>Debug aid: switches the height factor between 1 and 0.01.</summary>
    public void TestChangeHeightRange() => ChangeHeightRange(HeightScale < 1 ? 1 : 0.01f);
}
