/*
 * Shares one lazily built copy of each kit between the tests: the first access builds it, other
 * threads wait for that result, and callers must leave its contents unchanged.
 */
using Metroguard.Content.Art;
using Metroguard.Content.Sound;

namespace Metroguard.Content.Tests.Art;

/// <summary>Builds each kit once for the whole test run.</summary>
public static class Kits
{
    private static readonly Lazy<TextureKit> LazyTextures = new(() => new TextureKit());
    private static readonly Lazy<IconKit> LazyIcons = new(() => new IconKit());
    private static readonly Lazy<SoundKit> LazySounds = new(() => new SoundKit());

    public static TextureKit Textures => LazyTextures.Value;
    public static IconKit Icons => LazyIcons.Value;
    public static SoundKit Sounds => LazySounds.Value;
}
