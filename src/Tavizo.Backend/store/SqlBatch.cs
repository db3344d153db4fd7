using System.Data.Common;
using System.Globalization;
using System.Text;

namespace Tavizo.Backend.Store;

/// <summary>
/// Statements gathered to be sent as one command, so that a transaction of many small writes costs
/// one round trip to the database, not one a statement. Each statement names its values {0}, {1}, …,
/// which become parameters of their own: values are never spliced into the text.
/// </summary>
internal sealed class SqlBatch
{
    private readonly StringBuilder text = new();
    private readonly List<(string Name, object? Value)> values = new();

    public int Count { get; private set; }

    public void Add(string statement, params object?[] statementValues)
    {
        var names = new object[statementValues.Length];
        for (int i = 0; i < statementValues.Length; i++)
        {
            names[i] = "@b" + values.Count.ToString(CultureInfo.InvariantCulture);
            values.Add(((string)names[i], statementValues[i]));
        }
        text.Append(string.Format(CultureInfo.InvariantCulture, statement, names)).Append(";\n");
        Count++;
    }

    /// <summary>
    /// Adds <paramref name="head"/>, the rows as "(…), (…)" and <paramref name="tail"/>, in statements
    /// of at most a few hundred rows: a multi-row insert, or an IN list. The head may name
    /// <paramref name="leading"/> values {0}, {1}, …; nothing is added for no rows.
    /// </summary>
    public void AddRows(string head, string tail, IReadOnlyList<object?[]> rows, params object?[] leading)
    {
        const int rowsAStatement = 400;
        for (int start = 0; start < rows.Count; start += rowsAStatement)
        {
            var chunk = rows.Skip(start).Take(rowsAStatement).ToList();
            var format = new StringBuilder(head);
            int k = leading.Length;
            for (int r = 0; r < chunk.Count; r++)
            {
                format.Append(r == 0 ? "(" : ", (");
                for (int v = 0; v < chunk[r].Length; v++) format.Append(v == 0 ? "" : ", ").Append('{').Append(k++).Append('}');
                format.Append(')');
            }
            Add(format.Append(tail).ToString(), leading.Concat(chunk.SelectMany(r => r)).ToArray());
        }
    }

    /// <summary>Runs the statements in their order, in the transaction; nothing when there are none.</summary>
    public void Execute(DbConnection connection, DbTransaction transaction)
    {
        if (Count > 0) Sql.Execute(connection, transaction, text.ToString(), values.ToArray());
    }
}
