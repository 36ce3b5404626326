-- The gallery's pages, in showing order. Each page is a child window: `prefab` is its template
-- (under ui/demo/gallery/, its root stretched over the gallery's 1600x720 "Page" area) and `module`
-- the Lua module whose `New()` returns its table; `title` names it in the log.
return {
    { title = "tweens and clips", prefab = "demo/gallery/motionpage", module = "demo.gallery.motionpage" },
    { title = "layout", prefab = "demo/gallery/layoutpage", module = "demo.gallery.layoutpage" },
    { title = "input", prefab = "demo/gallery/inputpage", module = "demo.gallery.inputpage" },
    { title = "text", prefab = "demo/gallery/textpage", module = "demo.gallery.textpage" },
    { prefab = "demo/gallery/masks", module = "demo.gallery.masks", title = "masks" },
    { title = "lists", prefab = "demo/gallery/listpage", module = "demo.gallery.listpage" },
    { title = "emoji", prefab = "demo/gallery/emojipage", module = "demo.gallery.emojipage" },
    { title = "blur, mask layers and gray", prefab = "demo/gallery/blurmaskgray", module = "demo.gallery.blurmaskgray" },
    { title = "virtual list and grid", prefab = "demo/gallery/virtuallistpage", module = "demo.gallery.virtuallistpage" },
    { title = "gestures and page flip", prefab = "demo/gallery/gesturepage", module = "demo.gallery.gesturepage" },
    { title = "video", prefab = "demo/gallery/videopage", module = "demo.gallery.videopage" },
    { title = "buttons", prefab = "demo/gallery/buttonspage", module = "demo.gallery.buttonspage" },
    { title = "bars", prefab = "demo/gallery/barspage", module = "demo.gallery.barspage" },
    { title = "effects", prefab = "demo/gallery/effectspage", module = "demo.gallery.effectspage" },
    { title = "drag and drop", prefab = "demo/gallery/dragpage", module = "demo.gallery.dragpage" },
    { title = "battle numbers", prefab = "demo/gallery/battlepage", module = "demo.gallery.battlepage" },
    { title = "fly, tips and grids", prefab = "demo/gallery/flypage", module = "demo.gallery.flypage" },
    { title = "graphics", prefab = "demo/gallery/graphicspage", module = "demo.gallery.graphicspage" },
    { title = "sweep", prefab = "demo/gallery/sweeppage", module = "demo.gallery.sweeppage" },
    { title = "layout animations", prefab = "demo/gallery/layoutanipage", module = "demo.gallery.layoutanipage" },
    { title = "comments and tags", prefab = "demo/gallery/commentspage", module = "demo.gallery.commentspage" },
    { title = "time line", prefab = "demo/gallery/timelinepage", module = "demo.gallery.timelinepage" },
    { title = "rewards", prefab = "demo/gallery/rewardspage", module = "demo.gallery.rewardspage" },
    { title = "3D stage", prefab = "demo/gallery/stagepage", module = "demo.gallery.stagepage" },
}
