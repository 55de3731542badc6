namespace Metroguard.Engine;

/// <summary>What a walkable graph is baked from: the area, the grid, the agent's size and the layers.</summary>
public sealed class NavBakeSettings
{
    /// <summary>The part of the world covered by the graph; ground above its top is ignored.</summary>
    public Bounds Area { get; set; }

    /// <summary>Edge of one grid cell, in world units.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>Cells closer than this to an obstacle are not walkable.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Head room needed above the ground.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest ground, in degrees, that still counts as walkable.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Largest height difference between neighbouring cells that an agent steps over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Layers whose collider tops agents stand on.</summary>
    public int WalkableLayers { get; set; } = LayerMask.Everything;

    /// <summary>Layers whose colliders block agents.</summary>
    public int ObstacleLayers { get; set; } = LayerMask.Everything;

    internal void Validate()
    {
        if (!(CellSize > 0)) throw new ArgumentException("cell size must be positive", nameof(CellSize));
        if (AgentRadius < 0 || AgentHeight < 0 || StepHeight < 0) throw new ArgumentException("agent sizes must not be negative");
        var size = Area.Size;
        if (!(size.X > 0 && size.Z > 0)) throw new ArgumentException("the area must have a positive width and depth", nameof(Area));
        var cells = (long)MathF.Ceiling(size.X / CellSize) * (long)MathF.Ceiling(size.Z / CellSize);
        if (cells > 16_000_000) throw new ArgumentException($"the area holds {cells} cells; use larger cells", nameof(CellSize));
    }
}
