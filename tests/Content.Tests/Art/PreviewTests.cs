using Metroguard.Content.Art;
using Metroguard.Content.Sound;

namespace Metroguard.Content.Tests.Art;

public class PreviewTests
{
    /// <summary>
    /// Writes the contact sheets and clips when METROGUARD_PREVIEW_DIR names a folder:
    /// <c>METROGUARD_PREVIEW_DIR=/tmp/preview dotnet test --filter Category=Preview</c>.
    /// </summary>
    [Fact, Trait("Category", "Preview")]
    public void Writes_preview_when_asked()
    {
        var dir = Environment.GetEnvironmentVariable("METROGUARD_PREVIEW_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        var files = ArtPreview.WriteTextures(dir, new TextureKit()).Concat(ArtPreview.WriteIcons(dir, new IconKit()))
            .Concat(WavWriter.WriteAll(dir, new SoundKit()));
        Assert.All(files, f => Assert.True(new FileInfo(f).Length > 0));
    }
}
