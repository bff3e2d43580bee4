namespace TransitDrive.Engine.Desktop.Tests;

public class PressLatchTests
{
    /// <summary>
    /// Each poll is the device's state then ("d" down, "u" up) and the presses delivered since the
    /// last, e.g. "u1": up now, one press meanwhile. The frames must show every change, in order.
    /// </summary>
    [Theory]
    [InlineData("a tap between two polls", "u1 u0 u0", "DUU")]
    [InlineData("two taps between two polls", "u2 u0 u0 u0 u0", "DUDUU")]
    [InlineData("a press held over frames", "d1 d0 d0 u0 u0", "DDDUU")]
    [InlineData("released and pressed again between polls", "d1 d0 d1 d0 u0", "DDUDU")]
    [InlineData("pressed, released and pressed again", "d2 d0 d0 u0", "DUDU")]
    [InlineData("a tap while the last tap still shows", "u1 u1 u0 u0 u0", "DUDUU")]
    [InlineData("no events, states only", "d0 d0 u0 d0 u0", "DDUDU")]
    public void Every_press_shows_for_a_frame_in_order(string why, string polls, string shown)
    {
        var latch = new PressLatch();
        var seen = string.Concat(polls.Split(' ').Select(p => latch.Next(p[0] == 'd', int.Parse(p[1..])) ? 'D' : 'U'));
        Assert.True(seen == shown, $"{why}: frames showed {seen}, expected {shown}");
    }

    [Fact]
    public void A_flood_of_presses_is_a_few_clicks_and_ends_released()
    {
        var latch = new PressLatch();
        var frames = new[] { latch.Next(false, 100_000) }.Concat(Enumerable.Range(0, 20).Select(_ => latch.Next(false, 0))).ToList();
        var presses = frames.Where((down, i) => down && (i == 0 || !frames[i - 1])).Count();
        Assert.InRange(presses, 1, 3);
        Assert.False(frames[^1]);
        Assert.False(frames[^2]);
    }
}
