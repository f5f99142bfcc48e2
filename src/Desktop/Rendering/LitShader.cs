namespace Dezar.Desktop.Rendering;

/// <summary>
/// The world shader: light in linear space (textures and colours are sRGB and decoded first), from the camera's
/// ambient, the light baked into static geometry's vertices, several point lights and a spot light, then distance
/// fog, the player's brightness and the display curve. It is compiled once for each number of point lights (0 to
/// <see cref="MaxPointLights"/>) with and without the spot light, and each draw uses the one for the lights that reach
/// it: with the count fixed the light loop unrolls, which software GL runs at about twice the speed of a loop bounded
/// by a uniform. The spot light (the player's torch) has a bright core inside a soft spill. The picture is finished
/// in the same pass: a little of its colour drained, darkened towards the edges, encoded for the display, its black
/// point lifted to the player's calibration and a fine grain laid over it; each of these costs a few operations a
/// pixel and is skipped when its setting is 0.
/// </summary>
/// <remarks>
/// Baked meshes carry per vertex: the surface colour (vertex colour), the lamps' light and ambient occlusion
/// (tangent: rgb light, w occlusion) and the emissive colour, packed as 8-bit channels in the second texture
/// coordinate (x = red + 256 × green, y = blue).
/// </remarks>
internal static class LitShader
{
    public const int MaxPointLights = 8;

    public const float Gamma = 2.2f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform int baked;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragBaked;
        out vec3 fragEmissive;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            if (baked == 1)
            {
                fragBaked = vertexTangent;
                float g = floor(vertexTexCoord2.x / 256.0);
                vec3 e = vec3(vertexTexCoord2.x - g * 256.0, g, vertexTexCoord2.y) / 255.0;
                fragEmissive = pow(e, vec3(2.2));
            }
            else
            {
                fragBaked = vec4(0.0, 0.0, 0.0, 1.0);
                fragEmissive = vec3(0.0);
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public static string Fragment(int pointCount, bool spot) =>
        "#version 330\n#define POINT_COUNT " + pointCount.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + "\n#define SPOT_ON " + (spot ? "1" : "0") + "\n" + FragmentBody;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragBaked;
        in vec3 fragEmissive;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogShown;
        uniform float fogDensity;
        uniform float brightness;
        uniform float blackLevel;
        uniform float grain;
        uniform float vignette;
        uniform float desaturation;
        uniform vec2 viewOrigin;
        uniform vec2 screenSize;
        uniform float frameSeed;
        uniform int twoSided;
        uniform int baked;
        #if POINT_COUNT > 0
        uniform vec3 pointPos[POINT_COUNT];
        uniform vec3 pointColor[POINT_COUNT];
        uniform float pointRange[POINT_COUNT];
        #endif
        #if SPOT_ON
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        uniform float spotCosCore;
        #endif
        out vec4 finalColor;

        // Inverse-square fall-off, windowed so that a light ends exactly at its range (LightBaker.Falloff).
        float falloff(float d, float range)
        {
            float r = d / range;
            r *= r;
            float x = clamp(1.0 - r * r, 0.0, 1.0);
            return 6.0 * x * x / (1.0 + 0.12 * d * d);
        }

        vec3 shade(vec3 n, vec3 v, vec3 l, vec3 colour)
        {
            float diffuse = max(dot(n, l), 0.0);
            vec3 h = normalize(l + v);
            // A shininess of 32 by squaring: software GL runs this for every pixel of every light.
            float s = max(dot(n, h), 0.0);
            s *= s; s *= s; s *= s; s *= s; s *= s;
            return colour * (diffuse + (diffuse > 0.0 ? s * 0.25 : 0.0));
        }

        // Linear light (already under the player's brightness) as the display shows it: darker towards the edges,
        // encoded, the black point lifted, grained.
        vec3 finish(vec3 colour)
        {
            if (vignette > 0.0)
            {
                vec2 p = (gl_FragCoord.xy - viewOrigin) / screenSize - 0.5;
                colour *= 1.0 - vignette * 1.1 * dot(p, p);
            }
            vec3 shown = pow(max(colour, vec3(0.0)), vec3(1.0 / 2.2));
            shown = max(shown - blackLevel, 0.0) / (1.0 - blackLevel);
            if (grain > 0.0)
            {
                float n = fract(sin(dot(gl_FragCoord.xy + frameSeed, vec2(12.9898, 78.233))) * 43758.5453);
                // Black stays black, as on film: the grain shows in what the picture shows.
                float m = max(shown.r, max(shown.g, shown.b));
                shown += (n - 0.5) * grain * 0.04 * smoothstep(0.0, 0.06, m) * (1.0 - shown);
            }
            return shown;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 toView = viewPos - fragPosition;
            float distance = length(toView);
            float fog = clamp(exp(-fogDensity * distance), 0.0, 1.0);
            // Deep in the fog a pixel is the fog colour alone: no light can show through.
            if (fog < 0.004)
            {
                finalColor = vec4(finish(fogShown), texel.a);
                return;
            }
            vec3 albedo = pow(texel.rgb, vec3(2.2));
            vec3 v = toView / max(distance, 1e-4);
            vec3 n = normalize(fragNormal);
            if (twoSided == 1 && dot(n, v) < 0.0)
                n = -n;
            vec3 light = ambient * fragBaked.a + fragBaked.rgb;
            #if POINT_COUNT > 0
            for (int i = 0; i < POINT_COUNT; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float len2 = dot(d, d);
                float range = pointRange[i];
                if (len2 < range * range)
                {
                    float inv = inversesqrt(max(len2, 1e-8));
                    light += shade(n, v, d * inv, pointColor[i]) * falloff(len2 * inv, range);
                }
            }
            #endif
            #if SPOT_ON
            {
                vec3 d = spotPos - fragPosition;
                float len2 = dot(d, d);
                if (len2 < spotRange * spotRange)
                {
                    float inv = inversesqrt(max(len2, 1e-8));
                    vec3 l = d * inv;
                    float c = dot(-l, spotDir);
                    float cone = smoothstep(spotCosOuter, spotCosInner, c);
                    // A soft spill over the cone, most of the light in its core.
                    if (cone > 0.0)
                        light += shade(n, v, l, spotColor) * falloff(len2 * inv, spotRange) * cone * (0.3 + 0.7 * smoothstep(spotCosInner, spotCosCore, c));
                }
            }
            #endif
            vec3 lit = albedo * light;
            // The world's colours drained a little; what glows keeps its own.
            if (desaturation > 0.0)
                lit = mix(lit, vec3(dot(lit, vec3(0.2126, 0.7152, 0.0722))), 0.3 * desaturation);
            vec3 colour = lit + (baked == 1 ? fragEmissive : emissive);
            colour = mix(fogColor, colour, fog) * brightness;
            finalColor = vec4(finish(colour), texel.a);
        }
        """;
}
