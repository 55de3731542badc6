namespace Metroguard.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>A light source; directional lights shine along the object's forward.</summary>
public sealed class Light : ToggleComponent, ILiveListed
{
    private int listSlot = -1;

    ref int ILiveListed.Slot(int list) => ref listSlot;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full cone angle of spot lights, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    protected internal override void OnLiveChanged(bool live) => Sync();

    protected override void OnEnabledChanged() => Sync();

    protected internal override void OnRemoved() => RenderSystem.Of(Runtime.Current).Lights.Remove(this);

    private void Sync()
    {
        var list = RenderSystem.Of(Runtime.Current).Lights;
        if (IsActiveAndEnabled) list.Add(this);
        else list.Remove(this);
    }
}
