namespace Dezar.Desktop.Rendering;

/// <summary>The one world shader: per-pixel light from several point lights and a spot light, then distance fog.</summary>
internal static class LitShader
{
    public const int MaxPointLights = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_POINT 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int twoSided;
        uniform int pointCount;
        uniform vec3 pointPos[MAX_POINT];
        uniform vec3 pointColor[MAX_POINT];
        uniform float pointRange[MAX_POINT];
        uniform int spotOn;
        uniform vec3 spotPos;
        uniform vec3 spotDir;
        uniform vec3 spotColor;
        uniform float spotRange;
        uniform float spotCosOuter;
        uniform float spotCosInner;
        out vec4 finalColor;

        // Inverse-square fall-off, windowed so that a light ends exactly at its range.
        float falloff(float d, float range)
        {
            float r = d / range;
            r *= r;
            float x = clamp(1.0 - r * r, 0.0, 1.0);
            return x * x / (1.0 + 0.35 * d * d);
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

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 toView = viewPos - fragPosition;
            float distance = length(toView);
            vec3 v = toView / max(distance, 1e-4);
            vec3 n = normalize(fragNormal);
            if (twoSided == 1 && dot(n, v) < 0.0)
                n = -n;
            vec3 light = ambient;
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPosition;
                float len = length(d);
                if (len < pointRange[i])
                    light += shade(n, v, d / len, pointColor[i]) * falloff(len, pointRange[i]);
            }
            if (spotOn == 1)
            {
                vec3 d = spotPos - fragPosition;
                float len = length(d);
                vec3 l = d / max(len, 1e-4);
                float cone = smoothstep(spotCosOuter, spotCosInner, dot(-l, spotDir));
                if (len < spotRange && cone > 0.0)
                    light += shade(n, v, l, spotColor) * falloff(len, spotRange) * cone;
            }
            vec3 colour = texel.rgb * light + emissive;
            float fog = clamp(exp(-fogDensity * distance), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, colour, fog), texel.a);
        }
        """;
}
