using Microsoft.AspNetCore.Routing;

namespace Tarnwick.DevServer;

/// <summary>One service of the dev server (CDN, game server, analytics, ...): maps its endpoints.</summary>
public interface IDevServerModule
{
    void Map(IEndpointRouteBuilder endpoints);
}
