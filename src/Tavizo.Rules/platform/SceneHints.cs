namespace Tavizo.Platform;

/// <summary>
/// What the scene now built tells a host about itself, so that the host needs no rule of the game: the part
/// of the game it shows, and the pictures it can show later than now, to be painted before they are needed.
/// The scene's builder sets it as <see cref="Engine.Hints"/>; every scene load clears it first.
/// </summary>
public sealed class SceneHints
{
    public SceneHints(string part) => Part = part;

    /// <summary>Names the part of the game the scene shows ("menu", "survival"), for the frame statistics.</summary>
    public string Part { get; }

    /// <summary>The pictures the scene can show from now on, beyond those of its objects; given whether the window
    /// shows the world beyond the portrait view. Asked for again whenever <see cref="Stage"/> changes.</summary>
    public Func<bool, IEnumerable<Sprite>>? Pictures { get; init; }

    /// <summary>Changes whenever <see cref="Pictures"/> would answer otherwise (a stage of survival's weather).</summary>
    public Func<int> Stage { get; init; } = static () => 0;

    /// <summary>Of the scene's own objects, only the pictures shown now are needed ahead: <see cref="Pictures"/>
    /// has every other one the scene can show.</summary>
    public bool OnlyShown { get; init; }
}
