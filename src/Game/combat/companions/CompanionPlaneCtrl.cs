using Metroguard.Engine;

/// <summary>Formation control of the companion aircraft; its behaviour lands with the companions.</summary>
public sealed class CompanionPlaneCtrl : Behaviour
{
}
