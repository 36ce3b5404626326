/*
 * Pairs a pixel size with a refresh rate, compared by value.
 */
namespace Gantry.Engine.App;

public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60);
