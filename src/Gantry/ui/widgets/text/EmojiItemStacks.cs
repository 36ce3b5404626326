namespace Gantry.UI.Widgets.Text;

/// <summary>Emoji items kept in stacks by key, a stack made the first time its key is used.</summary>
internal static class EmojiItemStacks
{
    public static Stack<UIEmojiItem> Of<TKey>(Dictionary<TKey, Stack<UIEmojiItem>> stacks, TKey key) where TKey : notnull
    {
        if (!stacks.TryGetValue(key, out var stack)) stacks[key] = stack = new Stack<UIEmojiItem>();
        return stack;
    }
}
