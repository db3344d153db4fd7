using Tavizo.Desktop.Host;

namespace Tavizo.Tests.Desktop;

public class FixedStepTests
{
    [Theory]
    [InlineData(60, 60, 60)]      // one step a display frame
    [InlineData(144, 144, 60)]    // a fast display waits for whole steps
    [InlineData(30, 30, 60)]      // a slow one catches up two at a time
    [InlineData(59.94, 5994, 6000)] // drift by a hair does not lose steps
    public void TheGameRunsSixtyStepsASecondWhateverTheDisplay(double hz, int frames, int steps)
    {
        var clock = new FixedStep();
        int total = 0;
        for (int i = 0; i < frames; i++) total += clock.StepsFor((float)(1 / hz));
        Assert.InRange(total, steps - 1, steps);
    }

    [Fact]
    public void AStallIsCaughtUpOnlyAFewSteps()
    {
        var clock = new FixedStep();
        Assert.Equal(FixedStep.MaxCatchUp, clock.StepsFor(2f));
        Assert.Equal(1, clock.StepsFor(1 / 60f)); // and nothing of the stall is owed afterwards
        Assert.Equal(1, clock.StepsFor(0));       // a frame time of nought is read as one step
    }
}
