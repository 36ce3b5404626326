/*
 * Holds a bulletin reply as nested records: the reply with its inherited result code, one page of
 * bulletins, and the bulletins with their images. There is no logic and there are no initial
 * values, so texts, lists and nested records are null until something fills them.
 */
using Gantry.Formats;

namespace Gantry.Sdk.Ralix;

// Bulletin records.

public class BulletinRet : CallbackResult
{
    /// <summary>
    /// Check for null even beside a code of 0, since nothing here ties the two together.
    /// </summary>
    public RaBulletin? bulletin;
}

public class RaBulletin
{
    public List<RaBulletinItem>? bulletinItems;
    public int totalPage;
    public int currentPage;
    public int pageSize;
    public JsonData? filters;
}

public class RaBulletinItem
{
    public string? bID;
    public string? language;
    public int scene;
    public string? title;
    public string? content;
    public string? targetURL;
    public int priority;
    public string? imageURL;
    public string? encoding;
    public string? buttonText;
    public long startTime;
    public long expireTime;
    public int frequency;
    public int times;
    public string? tab;
    public string? imageInfoJson;
    public List<RaImageItem>? imageList;
    public string? tabLabel;
    public bool badgeSwitch;
    public string? extra;
}

public class RaImageItem
{
    public string? imageLink;
    public string? imageJumpLink;
    public string? imageInfoJson;
}
