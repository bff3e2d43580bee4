/*
 * Checks that DesktopHost.FrameCapFor returns the tested rates between 59 and 240 unchanged, and
 * answers 60 for zero, a negative number, 1 and 1,000,000.
 */
namespace TransitDrive.Engine.Desktop.Tests;

public class FrameCapTests
{
    [Theory]
    [InlineData(60, 60)]
    [InlineData(59, 59)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    [InlineData(240, 240)]
    [InlineData(0, 60)] // a display that reports no rate (virtual machines, Xvfb)
    [InlineData(-1, 60)]
    [InlineData(1, 60)]
    [InlineData(1_000_000, 60)]
    public void Frames_are_held_to_the_display_rate_or_sixty_where_it_reports_none_believable(int reported, int cap) =>
        Assert.Equal(cap, DesktopHost.FrameCapFor(reported));
}
