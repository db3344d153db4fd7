namespace Tavizo.Platform;

/// <summary>How a video ad show ended.</summary>
public enum VideoAdResult
{
    Finished,
    Skipped,
    Failed,
}
