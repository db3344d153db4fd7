namespace Tavizo.Tests.Frontend;

/// <summary>Nothing of the menu peeks out round a box's card: its face goes while a box is open.</summary>
[Collection(TestCollections.Game)]
public class FaceBehindBoxesTests
{
    [Fact]
    public void The_menus_face_hides_under_each_box_and_comes_back_when_it_closes()
    {
        using var s = new SessionFixture();
        // The loading cover as the menu opens is no box: the title stays from the boot on.
        Assert.True(s.Host.RunUntil(() => s.Shown("loadingBox") && s.Engine.Find("MainPanel") != null, 30));
        s.Host.Step();
        Assert.True(s.Shown("MainPanel"));
        s.UntilMenuReady();
        Assert.True(s.Host.RunUntil(() => !s.Shown("loadingBox"), 5));
        s.Host.Step();
        Assert.True(s.Shown("MainPanel"));

        foreach (var (open, close) in new[] { ("ToggleMenu", "closeGearPanel"), ("OpenLanguageMenu", "MenuLocalization(true)"),
                     ("OpenShareBox", "closeShareBox"), ("ProfileBoxOpen", "ExitRegSystem") })
        {
            s.Press(open);
            Assert.False(s.Shown("MainPanel"), $"the menu shows behind the box of {open}");
            s.Press(close);
            Assert.True(s.Host.RunUntil(() => s.Shown("MainPanel"), 1), $"the menu did not come back after {close}");
        }
    }
}
