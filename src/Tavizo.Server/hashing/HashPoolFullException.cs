namespace Tavizo.Server.Hashing;

/// <summary>The password-hash queue is full: the request is answered 503 with Retry-After.</summary>
internal sealed class HashPoolFullException() : Exception("too many password checks are waiting; try again in a moment");
