namespace Tavizo.Load;

/// <summary>A backend the load run drives, through the same client interfaces the game uses.</summary>
public interface ILoadBackend : IDisposable
{
    /// <summary>What the report calls it: the store, and where it lives.</summary>
    string Name { get; }

    /// <summary>The clients of player <paramref name="player"/>'s installation, made afresh.</summary>
    PlayerClients Join(int player);
}
