using Gantry.Download;
using Gantry.Tests.Util;
using Gantry.Util;

namespace Gantry.Tests.Download;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PersistentDataCollection
{
    // The service address is process-wide.
    public const string Name = "persistent-data service";
}

/// <summary>Tests against a fresh stand-in of the persistent-data service, which the client is pointed at.</summary>
[Collection(PersistentDataCollection.Name)]
public abstract class PersistentDataTest : IAsyncLifetime
{
    internal PersistentDataStandIn service = null!;

    public async Task InitializeAsync()
    {
        service = await PersistentDataStandIn.StartAsync();
        PersistentDataUtils.ServiceUrl = service.BaseUrl;
    }

    public async Task DisposeAsync() => await service.DisposeAsync();
}
