/*
 * Checks that TextResources finds registered and embedded texts by bare name, and how NameOf
 * derives that name from a manifest name.
 */
using TransitDrive.Engine.Resources;

namespace TransitDrive.Engine.Tests.Resources;

public sealed class TextResourcesTests
{
    [Fact]
    public void RegisteredAndEmbeddedTextsLoadByBareName()
    {
        var texts = new TextResources();
        texts.Register("AdsData", "{\"ads\": []}");
        texts.AddEmbedded(typeof(TextResourcesTests).Assembly);

        Assert.Equal("{\"ads\": []}", texts.Load("AdsData"));
        // Trimmed so that a line break at the end of the embedded file does not matter.
        Assert.Equal("Hello from an embedded resource.", texts.Load("Greeting")?.Trim());
        Assert.True(texts.Exists("Greeting"));
        Assert.False(texts.Exists("Missing"));
        Assert.Null(texts.Load("Missing"));
    }

    [Theory]
    [InlineData("TransitDrive.Game.TextResources.AdsData.json", "AdsData")]
    [InlineData("TextResources/AdsData.json", "AdsData")]
    [InlineData("TextResources/levels/City.txt", "City")]
    [InlineData("TransitDrive.Game.Images.Logo.png", null)]
    public void ManifestNamesMapToBareNames(string manifestName, string? expected)
    {
        // Prefix, subfolders and extension all go, so levels/City.txt is just City. A name outside
        // TextResources gives null.
        Assert.Equal(expected, TextResources.NameOf(manifestName));
    }
}
