namespace Gantry.Engine.Video;

/// <summary>What to assume of media that does not say it itself: whether it is transparent and how its alpha and stereo pictures are packed.</summary>
public readonly record struct MediaHints(bool Transparent, AlphaPacking AlphaPacking, StereoPacking StereoPacking);
