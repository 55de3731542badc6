namespace Metroguard.Engine.Desktop;

/// <summary>
/// Draws over the 3D scene each frame (UI, debug text), in screen pixels with raylib's 2D calls
/// (origin top-left, as raylib draws). Register with <see cref="DesktopHost.Overlays"/>.
/// </summary>
public interface IOverlayDrawer
{
    void Draw(OverlayContext context);
}

/// <summary>What an overlay drawer gets: the runtime, the window size and the host's texture cache.</summary>
public sealed class OverlayContext
{
    private readonly GpuCache cache;

    internal OverlayContext(GpuCache cache) => this.cache = cache;

    public Runtime Runtime { get; internal set; } = null!;
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>
    /// The uploaded copy of an engine texture (uploaded again when its version moves). Engine textures
    /// keep row 0 at the bottom, so 2D draws flip them with a negative source height.
    /// </summary>
    public Raylib_cs.Texture2D GetTexture(Texture2D texture) => cache.Texture(texture);

    /// <summary>A 1x1 white texture, for solid fills through textured calls.</summary>
    public Raylib_cs.Texture2D WhiteTexture => cache.White;
}
