using Time = Gantry.Engine.Loop.Time;

namespace Gantry.UI.Widgets.Comments;

public sealed partial class BulletScreen
{
    /// <summary>A uniformly drawn free row among the rows in use; -1 when none is free.</summary>
    private int ChooseRow()
    {
        var skip = Dice.Next(AvaliableRawNum);
        for (var i = 0; i < TotalRowCount; i++)
        {
            if (RowInfos[i].available && skip-- == 0) return i;
        }
        return -1;
    }

    private void ShowInRow(StringTypePair comment, int rowIndex)
    {
        if (rowIndex < 0) return;
        var row = RowInfos[rowIndex];
        var width = DesignWidth;
        var bullet = bCache!.Take(Transform);
        bullet.SetContent(comment, BULLET_MIN_GAP + Dice.NextSingle() * (BULLET_MAX_GAP - BULLET_MIN_GAP));
        bullet.X = width;
        var duration = RowSpeeds[rowIndex] == 0 ? 1 : RowSpeeds[rowIndex];
        bullet.speed = (bullet.Width + width) / duration;
        bullet.rowInfo = row;
        bullet.Y = row.posY;
        row.available = false;
        AvaliableRawNum--;

        var previous = row.preBullet;
        var wait = previous is null ? 0 : WaitBehind(previous, bullet, width);
        var now = Time.UnscaledElapsed;
        bullet.hideTime = now + (bullet.Width + width) / bullet.speed + wait;
        bullet.nextShowTime = now + wait;
        row.preBullet = bullet;
        if (wait > 0)
        {
            previous!.nextBullet = bullet;
            previous.nextShowTime = now + wait;
        }
        else
        {
            StartBullet(bullet);
        }
    }

    /// <summary>How long a faster bullet waits so that it reaches the left edge no sooner than the one ahead has left it by the minimum gap.</summary>
    private static float WaitBehind(Bullet ahead, Bullet bullet, float width)
    {
        if (bullet.speed <= ahead.speed) return 0;
        return MathF.Max(0, (ahead.X + ahead.Width + BULLET_MIN_GAP) / ahead.speed - width / bullet.speed);
    }

    /// <summary>A bullet whose type is hidden by the time it starts goes back at once, freeing its row.</summary>
    private void StartBullet(Bullet bullet)
    {
        if (!typeShowRecord.GetValueOrDefault(bullet.type, true))
        {
            ReturnBullet(bullet);
            return;
        }
        bullet.IsShowing = true;
        showingBullets.Add(bullet);
    }

    /// <summary>A bullet still holding back the one behind it lets it start, so that one can never be stranded with its row taken.</summary>
    private void ReturnBullet(Bullet bullet)
    {
        showingBullets.Remove(bullet);
        bullet.IsShowing = false;
        var waiting = bullet.nextBullet is { IsShowing: false } next ? next : null;
        bullet.nextBullet = null;
        var row = bullet.rowInfo!;
        var freesRow = row.preBullet == bullet && bullet.trriger;
        if (row.preBullet == bullet) row.preBullet = null;
        if (bCache!.Return(bullet))
        {
            bullet.trriger = true;
            bullet.X = DesignWidth;
        }
        if (freesRow) FreeRow(row);
        if (waiting is not null) StartBullet(waiting);
    }

    /// <summary>A freed row takes the oldest waiting comment; a dropped row only counts again once the band widens.</summary>
    private void FreeRow(RowInfo row)
    {
        if (row.available) return;
        row.available = true;
        if (row.row >= TotalRowCount) return;
        AvaliableRawNum++;
        ShowWaiting();
    }

    // A comment leaves the queue only when a row can take it, so none is lost.
    private void ShowWaiting()
    {
        if (!CanShowNow || textQueue!.currCount == 0) return;
        ShowInRow(textQueue.Dequeue(), ChooseRow());
    }

    private void ShowWaitingWhileRowsFree()
    {
        while (CanShowNow && textQueue!.currCount > 0) ShowWaiting();
    }
}
