namespace Tavizo.Tests.Server;

// The rehearsal makes hosts, starts servers and a database and plays whole games: it runs alone.
[CollectionDefinition(nameof(RehearsalTests), DisableParallelization = true)]
public class RehearsalAlone;
