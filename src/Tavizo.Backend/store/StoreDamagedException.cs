namespace Tavizo.Backend.Store;

/// <summary>The store file is not a sound database: nothing of it can be used as it stands.</summary>
public sealed class StoreDamagedException(string why) : Exception(why);
