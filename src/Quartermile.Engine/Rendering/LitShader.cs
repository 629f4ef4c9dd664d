namespace Quartermile.Engine.Rendering;

/// <summary>The lit surface shader (GLSL 330) in its variants, and the flat shader for ground shadows.</summary>
/// <remarks>
/// Software GL pays for every instruction of the fragment stage on every pixel, so each material gets a program
/// built for what it uses: unlit or lit, with or without a texture to sample, the highlight, the normal map and the
/// rim reflection, and with the point-light loop only for a mesh some light reaches (the loop costs about as much as
/// the rest of a matte surface even with no light in it). Variants are compiled when a material first needs them.
/// </remarks>
internal static class LitShader
{
    /// <summary>Variant flag: no lighting (sky, lamps).</summary>
    public const int Unlit = 1;
    /// <summary>Variant flag: the material's normal map perturbs the normal.</summary>
    public const int NormalMap = 2;
    /// <summary>Variant flag: the material has a base texture (without one the texture fetch is left out).</summary>
    public const int Textured = 4;
    /// <summary>Variant flag: the material's rim reflection ("_Fresnel") is above 0.</summary>
    public const int Rim = 8;
    /// <summary>Variant flag: the material has a highlight ("_Glossiness" above 0).</summary>
    public const int Specular = 16;
    /// <summary>Variant flag: point lights reach the mesh drawn (their count is set per draw).</summary>
    public const int PointLights = 32;
    /// <summary>Variant flag: the material's emission map ("_EmissionMap", sampled on unit 1) scales its emission colour per texel.</summary>
    public const int EmissionMap = 64;
    /// <summary>Number of variant keys (flags 0 to 127; unlit keeps only the texture and emission-map flags).</summary>
    public const int VariantCount = 128;

    /// <summary>The key a variant is compiled under: unlit ignores every flag but the two textures.</summary>
    public static int Normalise(int flags)
    {
        flags &= VariantCount - 1;
        return (flags & Unlit) != 0 ? flags & (Unlit | Textured | EmissionMap) : flags;
    }

    /// <summary>The variant to fall back to when one does not compile (fewer features), or −1 when there is none left.</summary>
    public static int Simpler(int flags)
    {
        flags = Normalise(flags);
        foreach (int feature in (ReadOnlySpan<int>)[Rim, PointLights, NormalMap, Specular, Unlit])
            if ((flags & feature) != 0) return flags & ~feature;
        // A texture is never dropped (an emission map dropped would light the whole surface with the emission colour):
        // the plain textured lit variant is the last step before the default shader.
        return -1;
    }

    /// <summary>
    /// True when a variant is lit at its vertices: a matte surface takes the sun, the ambient light, the point lights
    /// that reach it and the fog from its vertices, which for the flat faces of the scenery is the same light at a
    /// fraction of the cost per pixel (meshes drawn so must be cut finely enough for the fog and the lights' falloff
    /// to follow).
    /// </summary>
    public static bool LitAtVertices(int flags)
    {
        flags = Normalise(flags);
        return (flags & (Unlit | Specular | Rim | NormalMap)) == 0;
    }

    /// <summary>The vertex source of one variant.</summary>
    public static string VertexFor(int flags)
    {
        if (!LitAtVertices(flags)) return Vertex;
        flags = Normalise(flags);
        return "#version 330\n#define VERTEX_LIT\n" + ((flags & PointLights) != 0 ? "#define POINT_LIGHTS\n" : "")
            + ((flags & EmissionMap) != 0 ? "#define EMISSION_MAP\n" : "") + Vertex[(Vertex.IndexOf('\n') + 1)..];
    }

    /// <summary>The fragment source of one variant.</summary>
    public static string FragmentFor(int flags)
    {
        flags = Normalise(flags);
        var defines = ((flags & Textured) != 0 ? "#define TEXTURED\n" : "") + ((flags & EmissionMap) != 0 ? "#define EMISSION_MAP\n" : "")
            + ((flags & Unlit) != 0 ? "#define UNLIT\n"
                : ((flags & NormalMap) != 0 ? "#define NORMAL_MAP\n" : "") + ((flags & PointLights) != 0 ? "#define POINT_LIGHTS\n" : "")
                  + ((flags & Rim) != 0 ? "#define RIM\n" : "") + ((flags & Specular) != 0 ? "#define SPECULAR\n" : "")
                  + (LitAtVertices(flags) ? "#define VERTEX_LIT\n" : ""));
        return "#version 330\n" + defines + Fragment[(Fragment.IndexOf('\n') + 1)..];
    }

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        out vec2 fragUV;
        #ifdef VERTEX_LIT
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float metallic;
        #ifdef POINT_LIGHTS
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform int pointCount;
        #endif
        // The whole colour but the texture's, in two parts: the texel scales the first and the second is added
        // (emission and fog), so the fragment stage reads 7 values, not 10 (untextured, 4). With an emission map the
        // fragment stage adds the emission itself, texel by texel, unfogged like the unlit surfaces' glow.
        out vec3 fragScale;
        out vec3 fragAdd;
        out float fragAlpha;
        #else
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        #endif
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef VERTEX_LIT
            vec3 fragLight = ambient * (0.65 + 0.35 * normal.y) + sunColor * max(dot(normal, -sunDir), 0.0);
        #ifdef POINT_LIGHTS
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i].xyz - world;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                fragLight += pointColor[i] * max(dot(normal, d / max(dist, 1e-4)), 0.0) * fall * fall;
            }
        #endif
            float fog = fogRange.y > fogRange.x ? smoothstep(fogRange.x, fogRange.y, length(camPos - world)) : 0.0;
            vec4 tint = baseColor * vertexColor;
            fragScale = tint.rgb * fragLight * (1.0 - 0.5 * metallic) * (1.0 - fog);
        #ifdef EMISSION_MAP
            fragAdd = fogColor * fog;
        #else
            fragAdd = emission * (1.0 - fog) + fogColor * fog;
        #endif
            fragAlpha = tint.a;
        #else
            fragPos = world;
            fragNormal = normal;
            fragColor = vertexColor;
        #endif
            fragUV = vertexTexCoord * uvScale + uvOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #ifdef VERTEX_LIT
        in vec3 fragScale;
        in vec3 fragAdd;
        in float fragAlpha;
        #else
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        #endif
        in vec2 fragUV;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float glossiness;
        uniform float metallic;
        uniform float fresnel;
        uniform float bumpScale;
        uniform vec3 camPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        uniform int pointCount;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        #ifdef NORMAL_MAP
        // Tangent frame from screen-space derivatives: normal maps need no tangent data in the mesh.
        vec3 perturb(vec3 n, vec3 p, vec2 uv)
        {
            vec3 dp1 = dFdx(p), dp2 = dFdy(p);
            vec2 duv1 = dFdx(uv), duv2 = dFdy(uv);
            vec3 dp2perp = cross(dp2, n), dp1perp = cross(n, dp1);
            vec3 t = dp2perp * duv1.x + dp1perp * duv2.x;
            vec3 b = dp2perp * duv1.y + dp1perp * duv2.y;
            float len = max(dot(t, t), dot(b, b));
            if (len < 1e-20) return n;
            float inv = inversesqrt(len);
            vec3 m = texture(texture2, uv).xyz * 2.0 - 1.0;
            m.xy *= bumpScale;
            return normalize(mat3(t * inv, b * inv, n) * m);
        }
        #endif

        #ifdef EMISSION_MAP
        vec3 glow() { return texture(texture1, fragUV).rgb * emission; }
        #else
        vec3 glow() { return emission; }
        #endif

        void main()
        {
        #if defined(VERTEX_LIT)
        #ifdef TEXTURED
            vec4 texel = texture(texture0, fragUV);
            finalColor = vec4(texel.rgb * fragScale + fragAdd, texel.a * fragAlpha);
        #else
            finalColor = vec4(fragScale + fragAdd, fragAlpha);
        #endif
        #ifdef EMISSION_MAP
            finalColor.rgb += glow();
        #endif
        #else
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * baseColor * fragColor;
        #else
            vec4 base = baseColor * fragColor;
        #endif
        #ifdef UNLIT
            finalColor = vec4(base.rgb + glow(), base.a);
        #else
            vec3 n = normalize(fragNormal);
        #ifdef NORMAL_MAP
            n = perturb(n, fragPos, fragUV);
        #endif
            vec3 toCam = camPos - fragPos;
            float camDist = length(toCam);
            vec3 light = ambient * (0.65 + 0.35 * n.y);
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            light += sunColor * ndl;
        #ifdef SPECULAR
            vec3 v = toCam / max(camDist, 1e-4);
            float shininess = 4.0 + 380.0 * glossiness * glossiness;
            vec3 specTint = mix(vec3(1.0), base.rgb, metallic);
            vec3 specular = vec3(0.0);
            if (ndl > 0.0) specular += sunColor * pow(max(dot(n, normalize(l + v)), 0.0), shininess) * glossiness;
        #elif defined(RIM)
            vec3 v = toCam / max(camDist, 1e-4);
        #endif
        #ifdef POINT_LIGHTS
            // The lights that reach this mesh (pointCount is set per draw).
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i].xyz - fragPos;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                fall *= fall;
                vec3 pl = d / max(dist, 1e-4);
                float pd = max(dot(n, pl), 0.0);
                light += pointColor[i] * pd * fall;
        #ifdef SPECULAR
                if (pd > 0.0) specular += pointColor[i] * fall * pow(max(dot(n, normalize(pl + v)), 0.0), shininess) * glossiness;
        #endif
            }
        #endif
            vec3 color = base.rgb * light * (1.0 - 0.5 * metallic) + glow();
        #ifdef SPECULAR
            color += specular * specTint;
        #endif
        #ifdef RIM
            float facing = 1.0 - max(dot(n, v), 0.0);
            float facing2 = facing * facing;
            color += ambient * (facing2 * facing2 * facing * fresnel);
        #endif
            if (fogRange.y > fogRange.x) color = mix(color, fogColor, smoothstep(fogRange.x, fogRange.y, camDist));
            finalColor = vec4(color, base.a);
        #endif
        #endif
        }
        """;

    public const string ShadowFragment = """
        #version 330
        uniform vec4 shadowColor;
        out vec4 finalColor;
        void main() { finalColor = shadowColor; }
        """;

    /// <summary>
    /// A particle's soft disc worked out for each pixel: the same falloff the default particle texture holds (alpha
    /// 1 − r, smoothed, r = 1 at the quad's edge), without the texture fetch software GL pays for on every pixel.
    /// </summary>
    public const string SoftDiscParticle = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragTexCoord * 2.0 - 1.0), 0.0, 1.0);
            a = a * a * (3.0 - 2.0 * a);
            finalColor = vec4(fragColor.rgb, fragColor.a * a) * colDiffuse;
        }
        """;

    /// <summary>Edge smoothing of the finished scene (a luma-based pass in the manner of fast approximate anti-aliasing).</summary>
    public const string EdgeSmoothing = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 cM = texture(texture0, uv).rgb;
            vec3 cNW = texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb;
            vec3 cNE = texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb;
            vec3 cSW = texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb;
            vec3 cSE = texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb;
            float lM = luma(cM), lNW = luma(cNW), lNE = luma(cNE), lSW = luma(cSW), lSE = luma(cSE);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            if (lMax - lMin < max(0.0312, lMax * 0.125)) { finalColor = vec4(cM, 1.0) * fragColor; return; }
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lB = luma(b);
            finalColor = vec4((lB < lMin || lB > lMax) ? a : b, 1.0) * fragColor;
        }
        """;
}
