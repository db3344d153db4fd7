namespace Tavizo.Server.Board;

/// <summary>The run of a ticket was accepted already (on this server or another of its group).</summary>
internal sealed class TicketUsedException() : Exception("this run's ticket has been used: a ticket is good for one run");
