namespace Tavizo.Content;

/// <summary>Which points of a path count as inside where its contours overlap.</summary>
public enum FillRule { NonZero, EvenOdd }
