using System.Numerics;

namespace Tavizo.Platform;

/// <summary>A sprite to draw in the world: centre, size in world units (negative to mirror), turn.</summary>
public readonly record struct WorldDraw(Sprite Sprite, Vector2 Position, Vector2 Size, float Rotation, Rgba Color);
