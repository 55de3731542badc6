using Metroguard.Engine;

/// <summary>The panels' palette, shared by the game code that recolours widgets and the content that builds them.</summary>
public static class UiColors
{
    public static readonly Color Ink = Color.FromBytes(236, 240, 245);
    public static readonly Color TabOn = Color.FromBytes(255, 176, 64);
    public static readonly Color TabOff = Color.FromBytes(70, 82, 104);
}
