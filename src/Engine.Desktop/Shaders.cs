/*
 * Holds the GLSL text for drawing solid geometry, one object or many instances at a time, and the
 * sky behind it. Either scene vertex stage can feed either scene fragment stage, because the names
 * and types of the values passed between them match; the sky pair shares only its ray. The cutout
 * variant is made by text replacement, so it depends on the version line being followed by a bare
 * newline. Scene light is summed in squared space, but emission and fog are added after the square
 * root, so the fog colour is in the same display space as the sky colours. At the far end of the
 * fog range f is 2, giving 1 - exp(-4), about 98% fog.
 */
namespace Metroguard.Engine.Desktop;

/// <summary>GLSL 330 sources of the scene, instanced scene and sky shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Attribute and matrix names are the ones raylib looks up by default when it loads a shader,
    /// so renaming one here breaks that binding. The normal is multiplied with w = 0, which drops
    /// any translation, and is normalised because scaling changes its length. texST holds the
    /// texture scale in xy and the offset in zw: UV (0.5, 1) with texST (2, 2, 0.25, 0) becomes
    /// (1.25, 2). It must be set before drawing, since a uniform left at zero maps the whole mesh
    /// to one texture point. fragPos stays in world space because the fragment stage measures fog
    /// distance, view direction and height above the ground from it.
    /// </summary>
    public const string SceneVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragColor = vertexColor;
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // raylib binds one model matrix per instance to the attribute at the model-matrix location;
    // its mvp is then view × projection only.
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texST;
        out vec2 fragUV;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            // Rotation times scale: the inverse transpose is the matrix itself over the squared scales.
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            fragUV = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));
            fragColor = vertexColor;
            fragPos = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The fragment shader for cutout materials: the same, with alpha testing.</summary>
    public static string CutoutFragment => SceneFragment.Replace("#version 330\n", "#version 330\n#define CUTOUT\n", StringComparison.Ordinal);

    // Lighting runs in (approximately) linear space: squares in, square root out. Only the cutout
    // build can discard, so opaque surfaces keep early depth rejection.
    public const string SceneFragment = """
        #version 330
        in vec2 fragUV;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 emission;
        uniform vec3 camPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int blendMode;   // 0 opaque, 1 cutout, 2 alpha, 3 premultiplied, 4 additive
        uniform int lit;
        uniform float cutoff;
        out vec4 finalColor;
        float noise(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5; }
        void main()
        {
            vec4 c = texture(texture0, fragUV) * colDiffuse * fragColor;
        #ifdef CUTOUT
            if (c.a < cutoff) discard;
        #endif
            vec3 albedo = c.rgb * c.rgb;
            vec3 rgb = albedo;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                vec3 l = -lightDir;
                float ndl = dot(n, l);
                float diffuse = clamp((ndl + 0.15) / 1.15, 0.0, 1.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                // Contact darkening near the ground: cheap occlusion that seats objects.
                float ao = mix(0.7, 1.0, clamp(fragPos.y * 0.6 + 0.15, 0.0, 1.0));
                vec3 v = normalize(camPos - fragPos);
                vec3 h = normalize(v + l);
                float highlight = pow(max(dot(n, h), 0.0), 48.0) * 0.12 * step(0.0, ndl);
                float rim = pow(1.0 - max(dot(n, v), 0.0), 4.0) * 0.08;
                vec3 key = lightColor * lightColor;
                rgb = albedo * (ambient * ao + key * diffuse) + key * highlight + skyAmbient * rim;
            }
            rgb = sqrt(max(rgb, vec3(0.0))) + emission;
            float d = length(fragPos - camPos);
            float f = max(d - fogRange.x, 0.0) / max(fogRange.y - fogRange.x, 1.0) * 2.0;
            float fog = 1.0 - exp(-f * f);
            rgb += noise(gl_FragCoord.xy) / 255.0;
            if (blendMode == 4) finalColor = vec4(rgb * (1.0 - fog), c.a);
            else
            {
                rgb = mix(rgb, fogColor, fog);
                if (blendMode <= 1) finalColor = vec4(rgb, 1.0);
                else if (blendMode == 3) finalColor = vec4(rgb * c.a, c.a);
                else finalColor = vec4(rgb, c.a);
            }
        }
        """;

    // A quad over the whole screen; each pixel looks up its view ray.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        out vec3 ray;
        void main()
        {
            // The view ray is linear across the quad, so it is worked out per corner only.
            vec4 a = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 b = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = b.xyz / b.w - a.xyz / a.w;
            // On the far plane: drawn after the solids, it shades only the pixels they left.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    /// <summary>
    /// The ray is normalised per pixel because interpolation leaves it at arbitrary length, and the
    /// height tests need a unit vector. Both gradient branches yield the horizon colour at y = 0,
    /// so they join without a step. Upward, y = 0.25 is already about 47% zenith; downward, the
    /// ground colour is complete at y = -0.25. sunDir points the way the light travels, hence the
    /// negation, and must be unit length or the high powers distort the disc and its two wider
    /// glows. The step cuts the sun off just below the horizon. Noise of at most half an 8-bit
    /// level breaks up banding in the smooth gradient.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        float noise(vec2 p) { return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5; }
        void main()
        {
            vec3 dir = normalize(ray);
            float y = dir.y;
            vec3 c = y >= 0.0 ? mix(horizon, zenith, pow(y, 0.55)) : mix(horizon, ground, pow(min(-y * 4.0, 1.0), 0.6));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 1.5 + pow(s, 12.0) * 0.22 + pow(s, 3.0) * 0.06) * step(-0.02, y);
            c += noise(gl_FragCoord.xy) / 255.0;
            finalColor = vec4(c, 1.0);
        }
        """;
}
