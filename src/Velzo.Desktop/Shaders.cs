namespace Velzo.Desktop;

/// <summary>GLSL 330 sources of the window's shaders.</summary>
internal static class Shaders
{
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // uKind: 0 lit, 1 unlit, 2 transparent (lit), 3 additive (unlit, fogs to black).
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uColor;
        uniform vec3 uEmission;
        uniform vec4 uRim;
        uniform vec4 uFlash;
        uniform int uKind;
        uniform float uUvRotation;
        uniform vec3 uLightDir;
        uniform vec3 uLightColor;
        uniform vec3 uSky;
        uniform vec3 uEquator;
        uniform vec3 uGround;
        uniform vec3 uCamPos;
        uniform vec4 uFog;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            if (uUvRotation != 0.0)
            {
                float s = sin(uUvRotation);
                float c = cos(uUvRotation);
                uv = mat2(c, s, -s, c) * (uv - 0.5) + 0.5;
            }
            vec4 base = texture(texture0, uv) * uColor * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 color = base.rgb;
            if (uKind == 0 || uKind == 2)
            {
                vec3 ambient = n.y >= 0.0 ? mix(uEquator, uSky, n.y) : mix(uEquator, uGround, -n.y);
                float diffuse = max(dot(n, -uLightDir), 0.0);
                color = base.rgb * (ambient + uLightColor * diffuse);
            }
            vec3 toEye = uCamPos - fragPosition;
            float dist = length(toEye);
            if (uRim.a > 0.0)
            {
                float rim = 1.0 - max(dot(n, toEye / max(dist, 1e-5)), 0.0);
                color += uRim.rgb * pow(rim, 3.0) * uRim.a;
            }
            color += uEmission;
            color = mix(color, uFlash.rgb, clamp(uFlash.a, 0.0, 1.0));
            float fog = 1.0;
            if (uFog.x > 0.5 && uFog.x < 1.5) fog = (uFog.z - dist) / max(uFog.z - uFog.y, 1e-5);
            else if (uFog.x > 1.5 && uFog.x < 2.5) fog = exp(-uFog.w * dist);
            else if (uFog.x > 2.5) fog = exp(-(uFog.w * dist) * (uFog.w * dist));
            fog = clamp(fog, 0.0, 1.0);
            if (uKind == 3) color *= fog;
            else color = mix(uFogColor, color, fog);
            finalColor = vec4(color, base.a);
        }
        """;

    // Bright pass into the quarter-size bloom texture.
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float uThreshold;
        uniform float uClamp;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float b = max(c.r, max(c.g, c.b));
            float k = max(b - uThreshold, 0.0) / max(b, 1e-4);
            finalColor = vec4(min(c * k, vec3(uClamp)), 1.0);
        }
        """;

    // One direction of a 9-tap blur.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 uStep;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
            vec3 c = texture(texture0, fragTexCoord).rgb * w[0];
            for (int i = 1; i < 5; i++)
            {
                c += texture(texture0, fragTexCoord + uStep * float(i)).rgb * w[i];
                c += texture(texture0, fragTexCoord - uStep * float(i)).rgb * w[i];
            }
            finalColor = vec4(c, 1.0);
        }
        """;

    // Scene + bloom, vignette and screen tint, drawn into the letterbox rectangle.
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texBloom;
        uniform float uBloom;
        uniform vec3 uBloomTint;
        uniform vec4 uRect;
        uniform vec4 uVignette;
        uniform vec3 uVignetteColor;
        uniform vec4 uTint;
        uniform float uChroma;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            if (uChroma > 0.0)
            {
                vec2 shift = (fragTexCoord - vec2(0.5)) * uChroma;
                c.r = texture(texture0, fragTexCoord + shift).r;
                c.b = texture(texture0, fragTexCoord - shift).b;
            }
            if (uBloom > 0.0) c += texture(texBloom, fragTexCoord).rgb * uBloom * uBloomTint;
            if (uVignette.z > 0.0)
            {
                vec2 v = (gl_FragCoord.xy - uRect.xy) / uRect.zw;
                float d = distance(v, vec2(0.5) + (uVignette.xy - vec2(0.5))) * 1.4142135;
                float inner = 1.0 - clamp(uVignette.w, 0.01, 1.0);
                float t = clamp((d - inner * 0.5) / (1.0 - inner * 0.5), 0.0, 1.0);
                t = t * t * (3.0 - 2.0 * t);
                c = mix(c, uVignetteColor, clamp(t * uVignette.z * 2.0, 0.0, 1.0));
            }
            c = mix(c, uTint.rgb, clamp(uTint.a, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
