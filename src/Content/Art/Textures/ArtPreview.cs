using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>Writes contact sheets of the generated art into a folder, for a human to look at.</summary>
public static class ArtPreview
{
    /// <summary>Writes textures.png into <paramref name="folder"/> and returns the files written.</summary>
    public static IReadOnlyList<string> WriteTextures(string folder, TextureKit textures)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "textures.png");
        PngWriter.Write(ContactSheet.Compose(textures.All, 8, 128, Canvas.Rgb(0x5A6470), Color.White), path);
        return [path];
    }

    /// <summary>Writes icons.png: every icon tinted warm white on a HUD-blue backdrop.</summary>
    public static IReadOnlyList<string> WriteIcons(string folder, IconKit icons)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "icons.png");
        PngWriter.Write(ContactSheet.Compose(icons.All, 11, 96, Canvas.Rgb(0x24405E), Canvas.Rgb(0xFFF4E0)), path);
        return [path];
    }
}
