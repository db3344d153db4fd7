using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// A database that holds the store's schema: the SQLite file here, and any other server behind the same
/// rows code, whose SQL keeps to what SQLite and PostgreSQL share.
/// </summary>
public interface IStore
{
    /// <summary>Where the store is, for a report: a file's path, never a password.</summary>
    string Where { get; }

    /// <summary>An open connection with the settings every call relies on; each call takes its own.</summary>
    DbConnection Open();

    /// <summary>Makes the store usable and brings its schema up to date, or throws why it cannot be used.</summary>
    void Prepare();
}
