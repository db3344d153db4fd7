using System.Globalization;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Operations;

/// <summary>
/// The probes of a balancer or a service manager: <see cref="Alive"/> answers 200 while the process
/// serves at all; <see cref="Ready"/> answers 200 only while the store answers and holds the schema
/// this server needs, and 503 otherwise, so that a balancer sends no player to a server cut off from
/// its database. Neither says why to the caller; the server's log does.
/// </summary>
internal static class Health
{
    public const string Alive = "/healthz", Ready = "/readyz";
    private const string StoreTag = "store";

    public static void AddTo(IServiceCollection services, IStore store) =>
        services.AddHealthChecks().Add(new HealthCheckRegistration("store", _ => new StoreCheck(store), HealthStatus.Unhealthy, [StoreTag], TimeSpan.FromSeconds(5)));

    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        routes.MapHealthChecks(Alive, new HealthCheckOptions { Predicate = _ => false });
        routes.MapHealthChecks(Ready, new HealthCheckOptions { Predicate = c => c.Tags.Contains(StoreTag) });
        return routes;
    }

    private sealed class StoreCheck(IStore store) : IHealthCheck
    {
        public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
        {
            try
            {
                // The store's calls block; the probe must not hold a request thread while a database is slow to
                // answer, and it answers at its time-out (the check's token) even while the call still waits, as
                // it does for a database whose packets vanish.
                int? version = await Task.Run(() =>
                {
                    using var c = store.Open();
                    return StoreMigrations.VersionOf(c);
                }, cancellationToken).WaitAsync(cancellationToken).ConfigureAwait(false);
                return version == StoreMigrations.LatestVersion
                    ? HealthCheckResult.Healthy()
                    : HealthCheckResult.Unhealthy($"{store.Where} holds schema version {version?.ToString(CultureInfo.InvariantCulture) ?? "none"}; this server needs {StoreMigrations.LatestVersion}");
            }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or IOException or TimeoutException)
            {
                return HealthCheckResult.Unhealthy($"{store.Where} does not answer ({e.GetType().Name})");
            }
        }
    }
}
