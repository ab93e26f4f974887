/*
 * Builds and starts a Kestrel server around the given modules and wraps each request in a log
 * record. StartAsync is the only way to get an instance, so a caller holds a server that is
 * already listening and whose address is known. DisposeAsync stops it, which also fires Stopping.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tarnwick.DevServer;

/// <summary>
/// The running dev server: Kestrel on 127.0.0.1 with the given modules mapped. Tests start one per
/// fixture on port 0 and read <see cref="BaseUri"/>.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    readonly WebApplication _app;

    DevServerHost(WebApplication app, Uri baseUri, RequestLog log)
    {
        _app = app;
        BaseUri = baseUri;
        Requests = log;
    }

    /// <summary>Root address of the server, ending in "/" (for example http://127.0.0.1:54321/).</summary>
    public Uri BaseUri { get; }

    public RequestLog Requests { get; }

    /// <summary>Fires when the server is asked to stop (SIGTERM, Ctrl+C, or <see cref="DisposeAsync"/>).</summary>
    public CancellationToken Stopping => _app.Lifetime.ApplicationStopping;

    public static async Task<DevServerHost> StartAsync(DevServerOptions options, params IDevServerModule[] modules)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Empty Args keep the process's command line, which DevServerCommandLine parses, out of
        // the ASP.NET configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        // Without providers the framework prints no log lines, so the address stays the first line
        // DevServerProgram writes to standard output.
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        builder.Services.AddRouting();
        var app = builder.Build();
        var log = new RequestLog();
        // Registered first, so it surrounds the WebSocket middleware and the module endpoints. The
        // body is swapped before next runs, so what modules write passes through the counter.
        app.Use(async (context, next) =>
        {
            log.Begin();
            var counter = new CountingBody(context.Response.Body);
            context.Response.Body = counter;
            try { await next(context); }
            finally
            {
                var req = context.Request;
                // Being in finally, End matches Begin even when a handler throws. Range is stored
                // as null when the request had none.
                log.End(new RequestRecord(req.Method, req.Path.Value ?? "/", req.Headers.Range.Count > 0 ? req.Headers.Range.ToString() : null,
                    context.Response.StatusCode, counter.Written));
            }
        });
        app.UseWebSockets();
        foreach (var module in modules) module.Map(app);
        await app.StartAsync().ConfigureAwait(false);
        // Read only after the start, because with port 0 the system picks the port while binding.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address.EndsWith('/') ? address : address + "/");
        return new DevServerHost(app, uri, log);
    }

    public async ValueTask DisposeAsync()
    {
        // Responses held open on purpose, such as a CDN stall, could delay a graceful stop; after
        // five seconds the wait is given up and the app is disposed anyway.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await _app.StopAsync(stop.Token).ConfigureAwait(false); }
        catch (OperationCanceledException) { /* connections that would not close are dropped */ }
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}
