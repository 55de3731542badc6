using AudioSpace;
using Metroguard.Content.Sound;
using Metroguard.Engine;

namespace Metroguard.Content.Scenes;

/// <summary>
/// Registers the synthesised sounds as resources: each under its own name, and each sound type's
/// clip under the type's number, for table entries whose name finds no sound.
/// </summary>
public static class SoundResources
{
    private static SoundKit? kit;
    private static readonly object Gate = new();

    /// <summary>The kit, built once per process on first use (the clips are read-only data).</summary>
    public static SoundKit Kit
    {
        get
        {
            lock (Gate) return kit ??= new SoundKit();
        }
    }

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        for (var i = 0; i < SoundKit.ByType.Length; i++)
        {
            if (SoundKit.ByType[i] is not { } name) continue;
            rt.Resources.Register(AudioManager.ClipResource(name), () => Kit.Get(name));
            var type = (SoundType)i;
            rt.Resources.Register(AudioManager.TypeClipResource(type), () => Kit.Get(name));
        }
    }
}
