using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>What every store does alike without blocking a thread on the database.</summary>
public static class StoreCalls
{
    /// <summary><see cref="IStore.Run{T}"/> without blocking a thread while the database works or the pause runs.</summary>
    public static async Task<T> RunAsync<T>(this IStore store, Func<DbConnection, Task<T>> work, CancellationToken cancel = default)
    {
        const int maxAttempts = 8;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await store.OpenAsync(cancel).ConfigureAwait(false);
                return await work(connection).ConfigureAwait(false);
            }
            catch (DbException e) when (attempt < maxAttempts && store.Dialect.MustRetry(e))
            {
                await Task.Delay(Random.Shared.Next(1, 4 << attempt), cancel).ConfigureAwait(false);
            }
        }
    }
}
