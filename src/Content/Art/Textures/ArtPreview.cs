using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>Writes contact sheets of the generated art into a folder, for a human to look at.</summary>
public static class ArtPreview
{
    /// <summary>Writes textures.png (all, scaled) and facades.png (full size) into <paramref name="folder"/>.</summary>
    public static IReadOnlyList<string> WriteTextures(string folder, TextureKit textures)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "textures.png");
        PngWriter.Write(ContactSheet.Compose(textures.All, 8, 128, Canvas.Rgb(0x5A6470), Color.White), path);
        // The façades and shop fronts at full size, where the detail lives.
        var full = Path.Combine(folder, "facades.png");
        var facades = textures.All.Where(t => t.Name.StartsWith("facade_", StringComparison.Ordinal) || t.Name.StartsWith("shopfront_", StringComparison.Ordinal)).ToList();
        PngWriter.Write(ContactSheet.Compose(facades, 4, 256, Canvas.Rgb(0x5A6470), Color.White), full);
        return [path, full];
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
