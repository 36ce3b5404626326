namespace Gantry.UI.Widgets.Comments;

public sealed partial class BulletScreen
{
    /// <summary>One row of the screen: where it lies, whether it takes a comment now, and the last bullet placed in it.</summary>
    public sealed class RowInfo(BulletScreen bs, int row, float posY)
    {
        public BulletScreen bs { get; } = bs;

        public int row { get; } = row;

        /// <summary>The row's local y: 0 at the top, negative downwards.</summary>
        public float posY { get; } = posY;

        public bool available { get; set; } = true;

        public Bullet? preBullet { get; set; }
    }
}
