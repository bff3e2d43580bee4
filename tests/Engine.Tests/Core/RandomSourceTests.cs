/*
 * Pins what RandomSource promises, each test drawing from a fixed seed so that a run can be
 * repeated. Integer ranges leave out their maximum, an empty or reversed range gives back its
 * first argument, equal seeds give equal sequences, and float ranges keep within both ends
 * whichever is named first.
 */
using TransitDrive.Engine.Core;

namespace TransitDrive.Engine.Tests.Core;

public sealed class RandomSourceTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    public void IntegerRangesExcludeTheMaximumAndReachTheRest(int min, int max)
    {
        var random = new RandomSource(1);
        // A thousand draws over at most four values, so the set shows a value never reached as
        // well as one out of range; (-2, 2) must give exactly -2, -1, 0 and 1.
        var seen = Enumerable.Range(0, 1000).Select(_ => random.Range(min, max)).ToHashSet();

        Assert.Equal(Enumerable.Range(0, max - min).Select(i => min + i).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(7, 3)]
    public void EmptyIntegerRangesReturnTheMinimum(int min, int max)
    {
        Assert.Equal(min, new RandomSource(1).Range(min, max));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(7);
        // Starting from another seed shows that Reseed replaces the state.
        b.Reseed(42);

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
    }

    [Theory]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-3.4e38f, 3.4e38f)]
    [InlineData(2.5f, 2.5f)]
    public void FloatRangesStayWithinBothEnds(float a, float b)
    {
        var (lo, hi) = (MathF.Min(a, b), MathF.Max(a, b));
        var random = new RandomSource(3);

        for (var i = 0; i < 2000; i++) Assert.InRange(random.Range(a, b), lo, hi);
    }
}
