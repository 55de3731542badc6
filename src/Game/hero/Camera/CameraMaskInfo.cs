using Metroguard.Engine;

/// <summary>
/// One occluder of <see cref="CameraHideOc"/>: remembers its materials' shaders, fades its
/// materials to 0.3 alpha under the transparent shader, and back to 1 with its shaders restored.
/// </summary>
public sealed class CameraMaskInfo
{
    public const float FadedAlpha = 0.3f;
    public const float RestoreAlpha = 0.95f;
    public const float FadeSpeed = 2f;

    public SceneObject obj;
    public string[] preMaterialShader = [];
    private Material?[] materials = [];
    private readonly CameraHideOc? owner;

    public CameraMaskInfo(SceneObject obj, CameraHideOc? owner = null)
    {
        this.obj = obj;
        this.owner = owner ?? CameraHideOc.instance;
    }

    public SceneObject GetObj() => obj;

    public string[] GetpreMaterialShader() => preMaterialShader;

    /// <summary>Starts fading out; an entry still fading back in turns around from where it is.</summary>
    public void PutInTransparent()
    {
        var host = owner;
        if (host is null) return;
        var back = IndexOf(host.OutTransparentList, obj);
        if (back >= 0)
        {
            var e = host.OutTransparentList[back];
            preMaterialShader = e.preMaterialShader;
            materials = e.materials;
            host.OutTransparentList.RemoveAt(back);
            host.InTransparentList.Add(e);
            return;
        }
        // The renderer's own copies, so scenery sharing a material does not fade with it.
        materials = obj.IsAlive && obj.GetComponent<MeshRenderer>() is { } mr ? mr.Materials : [];
        preMaterialShader = new string[materials.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            var m = materials[i];
            if (m is null) continue;
            preMaterialShader[i] = m.Shader;
            m.Shader = Material.TransparentDiffuse;
        }
        host.InTransparentList.Add(this);
    }

    /// <summary>Starts fading back in; an entry still fading out turns around from where it is.</summary>
    public void PutOutTransparent()
    {
        var host = owner;
        if (host is null) return;
        var fading = IndexOf(host.InTransparentList, obj);
        if (fading >= 0)
        {
            var e = host.InTransparentList[fading];
            host.InTransparentList.RemoveAt(fading);
            host.OutTransparentList.Add(e);
            return;
        }
        host.OutTransparentList.Add(this);
    }

    /// <summary>One frame of fading out; leaves the fading list at 0.3.</summary>
    public void Sub()
    {
        var first = Step(-FadeSpeed * Time.DeltaTime);
        if (first <= FadedAlpha) owner?.InTransparentList.Remove(this);
    }

    /// <summary>One frame of fading in; at 0.95 it snaps to 1, restores the shaders and leaves the list.</summary>
    public void Add()
    {
        var first = Step(FadeSpeed * Time.DeltaTime);
        if (first < RestoreAlpha) return;
        for (var i = 0; i < materials.Length; i++)
            if (materials[i] is { } m) m.Color = m.Color with { A = 1 };
        SetPreShader();
        owner?.OutTransparentList.Remove(this);
    }

    public void SetPreShader()
    {
        for (var i = 0; i < materials.Length && i < preMaterialShader.Length; i++)
            if (materials[i] is { } m && preMaterialShader[i] is { } s) m.Shader = s;
    }

    // Moves every material's alpha; returns the first material's alpha
    // (a gone object or one with no materials reads as done either way).
    private float Step(float delta)
    {
        if (!obj.IsAlive || materials.Length == 0) return delta < 0 ? 0f : 1f;
        var first = delta < 0 ? 0f : 1f;
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] is not { } m) continue;
            var c = m.Color;
            // Fading out stops at 0.3 and never raises a fainter surface; fading in stops at 1.
            var a = delta < 0 ? (c.A > FadedAlpha ? MathF.Max(c.A + delta, FadedAlpha) : c.A) : MathF.Min(c.A + delta, 1f);
            m.Color = c with { A = a };
            if (i == 0) first = a;
        }
        return first;
    }

    private static int IndexOf(List<CameraMaskInfo> list, SceneObject o)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].obj, o)) return i;
        return -1;
    }
}
