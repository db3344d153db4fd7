using Npgsql;
using Tavizo.Backend.Store;

namespace Tavizo.Tests.Backend;

public class PostgresPoolTests
{
    [SkippableFact]
    public void The_pool_size_setting_bounds_the_connections_one_process_holds()
    {
        string connection = TestPostgres.NewSchema(out string schema);
        try
        {
            // The wait is the refused open's, and the time the last open has to connect afresh: tests beside
            // this one clear every pool of the process, so the connection given back may be closed, not kept.
            var store = new PostgresStore(new NpgsqlConnectionStringBuilder(connection) { Timeout = 5, MaxPoolSize = 50 }.ToString(), maxPoolSize: 2);
            var first = store.Open();
            using var second = store.Open();
            Assert.Contains("pool", Assert.Throws<NpgsqlException>(() => store.Open()).Message);
            first.Dispose();
            using var third = store.Open();
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
        }
    }
}
