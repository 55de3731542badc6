/// <summary>The climber's animator wrapper.</summary>
public sealed class SprieAnimCtrl : BaseAnimCtrl
{
}
