namespace Tavizo.Platform;

/// <summary>
/// Marks a behaviour whose update only makes the picture (where a sprite is drawn, in what colour, in
/// front of what) and that nothing of the rules reads: in a world that is never drawn (a headless run,
/// the check of a replay) its update is not called. Its start still is.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class DrawingOnlyAttribute : Attribute;
