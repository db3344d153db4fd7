namespace Tavizo.Tests.Backend;

/// <summary>The two stores that every store test runs over.</summary>
public enum StoreKind
{
    Sqlite,
    Postgres,
}
