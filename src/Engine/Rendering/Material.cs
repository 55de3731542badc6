namespace Metroguard.Engine;

/// <summary>How a material is blended: solid, alpha-tested, faded (alpha blend) or glass-like (premultiplied).</summary>
public enum RenderMode { Opaque, Cutout, Fade, Transparent }

/// <summary>How the backend combines a surface with what is behind it.</summary>
public enum BlendMode { None, Alpha, Premultiplied, Additive }

/// <summary>
/// Surface settings: colour, texture, shader name and blending. Named float and int properties and
/// keywords follow the standard shader's controls, so game code that switches a material between
/// opaque and transparent by setting "_SrcBlend", "_DstBlend", "_ZWrite" and the alpha keywords
/// gets the matching <see cref="EffectiveMode"/>.
/// </summary>
public sealed class Material
{
    public const string Standard = "Standard";
    public const string TransparentDiffuse = "Transparent/Diffuse";
    public const string Unlit = "Unlit";
    public const string ParticlesAdditive = "Particles/Additive";
    public const string ParticlesAlpha = "Particles/Alpha";

    // Blend factor numbers as game code writes them.
    public const int BlendZero = 0, BlendOne = 1, BlendSrcAlpha = 5, BlendOneMinusSrcAlpha = 10;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private RenderMode mode;
    private int renderQueue = -1;

    public Material(string shader = Standard, string name = "")
    {
        Shader = shader;
        Name = name;
    }

    /// <summary>A copy with the same settings (renderers hand these out as their own instances).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        EmissionColor = source.EmissionColor;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        mode = source.mode;
        renderQueue = source.renderQueue;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.ints) ints[kv.Key] = kv.Value;
        foreach (var k in source.keywords) keywords.Add(k);
    }

    public string Name { get; set; }

    /// <summary>Shader by name: "Standard", "Transparent/Diffuse", "Unlit", "Particles/Additive"...</summary>
    public string Shader { get; set; }

    /// <summary>Main colour; its alpha fades the surface in the blended modes.</summary>
    public Color Color { get; set; } = Color.White;

    public Color EmissionColor { get; set; } = Color.Black;

    public Texture2D? MainTexture { get; set; }

    public System.Numerics.Vector2 TextureScale { get; set; } = System.Numerics.Vector2.One;
    public System.Numerics.Vector2 TextureOffset { get; set; }

    /// <summary>Alpha below this is cut in <see cref="RenderMode.Cutout"/>.</summary>
    public float Cutoff
    {
        get => GetFloat("_Cutoff", 0.5f);
        set => SetFloat("_Cutoff", value);
    }

    /// <summary>Bumped when a named property, keyword or the queue changes.</summary>
    public int Version { get; private set; }

    /// <summary>The mode last set directly; setting it writes the matching blend controls, which later edits may change.</summary>
    public RenderMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            switch (value)
            {
                case RenderMode.Opaque: ApplyControls(BlendOne, BlendZero, 1, false, false, false); break;
                case RenderMode.Cutout: ApplyControls(BlendOne, BlendZero, 1, true, false, false); break;
                case RenderMode.Fade: ApplyControls(BlendSrcAlpha, BlendOneMinusSrcAlpha, 0, false, true, false); break;
                default: ApplyControls(BlendOne, BlendOneMinusSrcAlpha, 0, false, false, true); break;
            }
        }
    }

    /// <summary>Draw order; -1 means the default of the effective mode (2000, 2450 or 3000).</summary>
    public int RenderQueue
    {
        get => renderQueue;
        set { renderQueue = value < -1 ? -1 : value; Version++; }
    }

    /// <summary>The queue actually used: the set one, or the mode's default.</summary>
    public int EffectiveRenderQueue => renderQueue >= 0 ? renderQueue : DefaultQueue(EffectiveMode);

    public static int DefaultQueue(RenderMode m) => m switch
    {
        RenderMode.Opaque => 2000,
        RenderMode.Cutout => 2450,
        _ => 3000,
    };

    /// <summary>
    /// The mode the blend controls describe. Shader names that imply blending win: "Transparent/..."
    /// fades and "Particles/..." blend as particles do.
    /// </summary>
    public RenderMode EffectiveMode
    {
        get
        {
            if (Shader.StartsWith("Transparent/", StringComparison.Ordinal) || Shader.StartsWith("Particles/", StringComparison.Ordinal))
                return RenderMode.Fade;
            if (keywords.Contains("_ALPHAPREMULTIPLY_ON")) return RenderMode.Transparent;
            if (keywords.Contains("_ALPHABLEND_ON")) return RenderMode.Fade;
            var src = GetInt("_SrcBlend", BlendOne);
            var dst = GetInt("_DstBlend", BlendZero);
            if (dst != BlendZero) return src == BlendOne ? RenderMode.Transparent : RenderMode.Fade;
            return keywords.Contains("_ALPHATEST_ON") ? RenderMode.Cutout : RenderMode.Opaque;
        }
    }

    /// <summary>How the backend blends this material.</summary>
    public BlendMode Blend
    {
        get
        {
            if (Shader.Contains("Additive", StringComparison.Ordinal)) return BlendMode.Additive;
            return EffectiveMode switch
            {
                RenderMode.Fade => BlendMode.Alpha,
                RenderMode.Transparent => BlendMode.Premultiplied,
                _ => BlendMode.None,
            };
        }
    }

    /// <summary>Whether the surface writes depth ("_ZWrite"; blended modes default to off).</summary>
    public bool ZWrite => GetInt("_ZWrite", EffectiveMode is RenderMode.Opaque or RenderMode.Cutout ? 1 : 0) != 0;

    /// <summary>True for shaders drawn without lighting.</summary>
    public bool IsUnlit => Shader.StartsWith("Unlit", StringComparison.Ordinal) || Shader.StartsWith("Particles/", StringComparison.Ordinal);

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        // Game code often sets blend factors as floats.
        if (IsIntControl(name)) ints[name] = (int)value;
        Version++;
    }

    public float GetFloat(string name, float fallback = 0f)
    {
        if (floats.TryGetValue(name, out var v)) return v;
        return ints.TryGetValue(name, out var i) ? i : fallback;
    }

    public void SetInt(string name, int value)
    {
        ints[name] = value;
        floats[name] = value;
        Version++;
    }

    public int GetInt(string name, int fallback = 0)
    {
        if (ints.TryGetValue(name, out var v)) return v;
        return floats.TryGetValue(name, out var f) ? (int)f : fallback;
    }

    public bool HasProperty(string name) => floats.ContainsKey(name) || ints.ContainsKey(name) || name is "_Color" or "_MainTex" or "_EmissionColor";

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>Named colours: "_Color" is the main colour, "_EmissionColor" the emission.</summary>
    public void SetColor(string name, Color c)
    {
        if (name == "_EmissionColor") EmissionColor = c;
        else Color = c;
        Version++;
    }

    public Color GetColor(string name) => name == "_EmissionColor" ? EmissionColor : Color;

    private static bool IsIntControl(string name) => name is "_SrcBlend" or "_DstBlend" or "_ZWrite" or "_Mode";

    private void ApplyControls(int src, int dst, int zwrite, bool alphaTest, bool alphaBlend, bool premultiply)
    {
        SetInt("_SrcBlend", src);
        SetInt("_DstBlend", dst);
        SetInt("_ZWrite", zwrite);
        SetInt("_Mode", (int)mode);
        Keyword("_ALPHATEST_ON", alphaTest);
        Keyword("_ALPHABLEND_ON", alphaBlend);
        Keyword("_ALPHAPREMULTIPLY_ON", premultiply);
    }

    private void Keyword(string k, bool on)
    {
        if (on) EnableKeyword(k);
        else DisableKeyword(k);
    }

    public override string ToString() => $"{Name} ({Shader}, {EffectiveMode})";
}
