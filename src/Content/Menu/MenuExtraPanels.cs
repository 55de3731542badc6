using Metroguard.Engine;

namespace Metroguard.Content.Menu;

/// <summary>The menu's gift, achievement and settings panels are built here, on the menu canvas.</summary>
public static class MenuExtraPanels
{
    public static void Build(Transform canvas) { }
}
