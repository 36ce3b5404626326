namespace Gantry.Engine.UI.ScrollList;

/// <summary>What a <see cref="HolderPool{THolder}"/> asks of its list: the adapter's hooks, and the placing of a holder at its item.</summary>
internal interface IHolderHooks<THolder> where THolder : ItemViewsHolder
{
    /// <summary>A new holder for the item, its root adopted and prepared; null when none could be made.</summary>
    THolder? CreateHolder(int itemIndex);

    void Bind(THolder holder);

    void BeforeRecycleOrDisable(THolder holder, int newItemIndex);

    bool IsRecyclable(THolder holder, int itemIndex);

    /// <summary>Puts the holder at its item's place and size.</summary>
    void Place(THolder holder);
}
