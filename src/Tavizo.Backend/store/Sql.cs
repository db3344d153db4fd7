/*
 * Turns SQL text and name/value pairs into ADO.NET commands and runs them on a connection that the
 * caller has opened and goes on owning. The blocking and the async helpers alike build through
 * Command and dispose the command once its result is in hand. Nothing here commits or retries, so
 * an error from the provider passes straight to the caller.
 */
using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// Commands with their values always bound as parameters, never spliced into the text. Written over
/// the provider-neutral ADO.NET types, and in SQL that SQLite and PostgreSQL both read, so that a
/// server can run the same store code over either.
/// </summary>
internal static class Sql
{
    /// <summary>
    /// The caller owns the command it gets and must dispose it, as the helpers below do.
    /// </summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string text, params (string Name, object? Value)[] values)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = text;
        foreach (var (name, value) in values)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            // ADO.NET marks an SQL NULL with DBNull.Value, so a C# null is swapped for it.
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }
        return command;
    }

    public static int Execute(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] values)
    {
        using var command = Command(connection, transaction, text, values);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] values)
    {
        using var command = Command(connection, transaction, text, values);
        var result = command.ExecuteScalar();
        // Null therefore means either no row or a NULL in the first column; the caller cannot tell
        // which.
        return result is DBNull ? null : result;
    }

    public static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] values)
    {
        await using var command = Command(connection, transaction, text, values);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public static async Task<object?> ScalarAsync(DbConnection connection, DbTransaction? transaction, string text, params (string, object?)[] values)
    {
        await using var command = Command(connection, transaction, text, values);
        var result = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return result is DBNull ? null : result;
    }

    /// <summary>Every row the query gives, each made by <paramref name="read"/>.</summary>
    public static async Task<List<T>> RowsAsync<T>(DbConnection connection, DbTransaction? transaction, string text, Func<DbDataReader, T> read, params (string, object?)[] values)
    {
        await using var command = Command(connection, transaction, text, values);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        // The rows are read to the end before returning, so the reader is closed and the
        // connection free for the next command.
        var rows = new List<T>();
        while (await reader.ReadAsync().ConfigureAwait(false)) rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// GetString fails on a NULL column, hence the test first.
    /// </summary>
    public static string? Text(DbDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);
}
