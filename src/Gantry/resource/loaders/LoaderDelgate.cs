namespace Gantry.Resource.Loaders;

/// <summary>The completion callback of a load: whether it yielded a usable result, and the loader.</summary>
public delegate void LoaderDelgate(bool isOk, BaseLoader loader);
