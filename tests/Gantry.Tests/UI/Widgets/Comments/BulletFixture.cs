using System.Numerics;
using Gantry.Engine.Scene;
using Gantry.UI.Widgets.Comments;
using Gantry.UI.Widgets.Text;

namespace Gantry.Tests.UI.Widgets.Comments;

/// <summary>A bullet screen over the 1920 x 1080 design screen of a window host, its bullets cloned from a small template with a large-emoji text.</summary>
public sealed class BulletFixture : IDisposable
{
    private readonly WindowFixture windows = new();

    public BulletFixture(int rows = 12, int seed = 7)
    {
        var template = new SceneObject("Bullet", withRect: true);
        template.AddComponent<UIEmojiText>().FontSize = 30;
        var large = new SceneObject(Bullet.LargeEmojiChildName, withRect: true);
        large.Transform.SetParent(template.Transform, keepWorldPose: false);
        large.AddComponent<UIEmojiText>().FontSize = 30;
        template.SetActive(false);

        var holder = new SceneObject("Bullets", withRect: true);
        holder.SetActive(false);
        Screen = holder.AddComponent<BulletScreen>();
        Screen.BulletPrefab = template;
        Screen.defaultRowCount = rows;
        Screen.Dice = new Random(seed);
        holder.SetActive(true);
    }

    public BulletScreen Screen { get; }

    public Engine.Hosting.HeadlessHost Host => windows.Host;

    public WindowFixture Windows => windows;

    public IEnumerable<string> Warnings => windows.Log.Warnings.Select(e => e.Message);

    public void Add(string content, int type = 0, string name = "") => Screen.AddBullet(name, content, type, false);

    /// <summary>Steps until the row of a one-row screen takes a comment again.</summary>
    public void StepUntilRowFree() => Assert.True(Host.StepUntil(() => Screen.AvaliableRawNum > 0));

    /// <summary>Showing bullets of one row, left to right.</summary>
    public List<Bullet> Row(int row) => Screen.ShowingBullets.Where(b => b.rowInfo!.row == row).OrderBy(b => b.X).ToList();

    public static Vector2 Position(Bullet bullet) => new(bullet.X, bullet.Y);

    public void Dispose() => windows.Dispose();
}
