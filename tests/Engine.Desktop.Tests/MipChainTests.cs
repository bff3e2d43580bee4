namespace TransitDrive.Engine.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(640, 360, 10)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 8, 4)]
    public void Levels_halve_down_to_one_pixel_and_lie_one_after_another(int w, int h, int expected)
    {
        var chain = MipChain.Build(new byte[w * h * 4], w, h, out var levels);
        Assert.Equal(expected, levels);
        long bytes = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += lw * lh * 4;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void Each_smaller_pixel_is_the_mean_of_the_four_it_covers()
    {
        // Two by two: black, white / white, black (opaque), then a red top-left on the next row pair.
        byte[] px =
        [
            0, 0, 0, 255, 255, 255, 255, 255,
            255, 255, 255, 255, 0, 0, 0, 255,
        ];
        var chain = MipChain.Build(px, 2, 2, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(px, chain[..16]);
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, chain[16..20]);
    }

    [Fact]
    public void An_odd_edge_takes_its_last_row_once()
    {
        // 3x1 of grey levels 0, 100, 200: the one level below covers the first two only.
        byte[] px = [0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200];
        var chain = MipChain.Build(px, 3, 1, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..16]);
    }

    /// <summary>Levels made ahead serve one upload of the picture as it was; a picture changed since, or a second upload, gets levels of its pixels now.</summary>
    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 200)]
    public void Levels_made_ahead_serve_only_the_picture_they_were_made_from(bool changeAfter, byte expectedSecond)
    {
        var texture = Rendering.Texture2D.Solid(4, 4, new Rendering.Color(10, 10, 10, 255));
        MipChain.Prepare(texture);
        var first = MipChain.For(texture, out _);
        Assert.Equal(10, first[^4]);

        MipChain.Prepare(texture);
        if (changeAfter)
        {
            Array.Fill(texture.Pixels, (byte)200);
            texture.MarkChanged();
        }
        var second = MipChain.For(texture, out var levels);
        Assert.Equal(3, levels);
        Assert.Equal(expectedSecond, second[^4]);
        Assert.Equal(expectedSecond, second[0]);
    }
}
