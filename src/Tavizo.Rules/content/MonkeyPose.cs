namespace Tavizo.Content;

/// <summary>The poses of a monkey's frames. Climbing frames alternate A and B so the climb reads as movement.</summary>
public enum MonkeyPose { ClimbA, ClimbB, Swing, Reach, Steal, Hit }
