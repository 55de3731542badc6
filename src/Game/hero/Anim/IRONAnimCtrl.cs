/// <summary>The flyer's animator wrapper.</summary>
public sealed class IRONAnimCtrl : BaseAnimCtrl
{
}
