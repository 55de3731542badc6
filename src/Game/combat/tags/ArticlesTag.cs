using System.Numerics;
using Metroguard.Engine;

/// <summary>Older tag on throwable objects (poles and tank muzzles).</summary>
public sealed class ArticlesTag : Behaviour
{
    public ArticlesType articlesType;
    public bool bePick;
    public int mass = 30;
    public bool isFit;
    public int idamage = 30;

    public static readonly Vector3 MuzzleLocalPosition = new(4.109298f, 17.20366f, 2.767231f);
    public static readonly Vector3 MuzzleLocalEuler = new(69.474f, 216.766f, -103.042f);

    /// <summary>A tank muzzle snaps to its hold pose.</summary>
    public void InitTagsPos() { }
}
