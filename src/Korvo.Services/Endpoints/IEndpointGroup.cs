using Korvo.Services.Storage;

namespace Korvo.Services.Endpoints;

/// <summary>
/// One group of related endpoints in one file: its routes, its part of the schema and the services it
/// needs. Every group is listed once in <see cref="EndpointGroups.All"/>.
/// </summary>
public interface IEndpointGroup
{
    /// <summary>The schema steps of this group (its component name and versions 1, 2, …); none by default.</summary>
    IEnumerable<Migration> Migrations => [];

    /// <summary>Registers what the group's handlers receive; nothing by default.</summary>
    void AddServices(IServiceCollection services, ServicesOptions options)
    {
    }

    /// <summary>
    /// Work after the schema is up to date and before the node listens (seeding shipped content); nothing
    /// by default. It runs beside the building of the web host, so it is given the store and the options
    /// rather than the container.
    /// </summary>
    Task InitializeAsync(IServiceStore store, ServicesOptions options, CancellationToken cancel) => Task.CompletedTask;

    /// <summary>Maps the group's routes.</summary>
    void Map(IEndpointRouteBuilder routes);
}
