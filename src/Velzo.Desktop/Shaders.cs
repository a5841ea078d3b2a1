/*
 * Surface and stream shaders come as vertex and fragment pairs whose out and in names and types
 * must match, so a rename has to be made on both sides. The surface fragment applies light, rim,
 * emission and flash in that order, then fog last, with uFog.x choosing none, linear, exponential
 * or squared exponential. The bright, blur and composite fragments work on whole images and expect
 * fragTexCoord from their vertex stage. With a threshold of 1, a pixel whose brightest channel is
 * 1.5 keeps a third of its colour, so that channel becomes 0.5. The blur weights, side taps
 * counted twice, sum to about 1, which preserves brightness.
 */
namespace Velzo.Desktop;

/// <summary>GLSL 330 sources of the window's shaders.</summary>
internal static class Shaders
{
    // Instanced: every per-object value comes with the instance (model matrix columns, colour,
    // emission and kind, rim, flash, UV rotation), so one draw takes every object of a mesh and texture.
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 instanceModel0;
        in vec4 instanceModel1;
        in vec4 instanceModel2;
        in vec4 instanceModel3;
        in vec4 instanceColor;
        in vec4 instanceEmission;
        in vec4 instanceRim;
        in vec4 instanceFlash;
        in vec4 instanceExtra;
        uniform mat4 uViewProj;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out vec4 fragTint;
        flat out vec4 fragEmission;
        flat out vec4 fragRim;
        flat out vec4 fragFlash;
        flat out float fragUvRotation;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(transpose(inverse(mat3(model))) * vertexNormal);
            fragColor = vertexColor;
            fragTint = instanceColor;
            fragEmission = instanceEmission;
            fragRim = instanceRim;
            fragFlash = instanceFlash;
            fragUvRotation = instanceExtra.x;
            gl_Position = uViewProj * world;
        }
        """;

    // Kind (fragEmission.a): 0 lit, 1 unlit, 2 transparent (lit), 3 additive (unlit, fogs to black).
    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragTint;
        flat in vec4 fragEmission;
        flat in vec4 fragRim;
        flat in vec4 fragFlash;
        flat in float fragUvRotation;
        uniform sampler2D texture0;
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
            int kind = int(fragEmission.a + 0.5);
            vec2 uv = fragTexCoord;
            if (fragUvRotation != 0.0)
            {
                float s = sin(fragUvRotation);
                float c = cos(fragUvRotation);
                uv = mat2(c, s, -s, c) * (uv - 0.5) + 0.5;
            }
            vec4 base = texture(texture0, uv) * fragTint * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 color = base.rgb;
            if (kind == 0 || kind == 2)
            {
                vec3 ambient = n.y >= 0.0 ? mix(uEquator, uSky, n.y) : mix(uEquator, uGround, -n.y);
                float diffuse = max(dot(n, -uLightDir), 0.0);
                color = base.rgb * (ambient + uLightColor * diffuse);
            }
            vec3 toEye = uCamPos - fragPosition;
            float dist = length(toEye);
            if (fragRim.a > 0.0)
            {
                float rim = 1.0 - max(dot(n, toEye / max(dist, 1e-5)), 0.0);
                color += fragRim.rgb * pow(rim, 3.0) * fragRim.a;
            }
            color += fragEmission.rgb;
            color = mix(color, fragFlash.rgb, clamp(fragFlash.a, 0.0, 1.0));
            float fog = 1.0;
            if (uFog.x > 0.5 && uFog.x < 1.5) fog = (uFog.z - dist) / max(uFog.z - uFog.y, 1e-5);
            else if (uFog.x > 1.5 && uFog.x < 2.5) fog = exp(-uFog.w * dist);
            else if (uFog.x > 2.5) fog = exp(-(uFog.w * dist) * (uFog.w * dist));
            fog = clamp(fog, 0.0, 1.0);
            if (kind == 3) color *= fog;
            else color = mix(uFogColor, color, fog);
            finalColor = vec4(color, base.a);
        }
        """;

    // Particles, strips and lines: positions and colours (fog already mixed in) from one buffer.
    public const string StreamVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 uViewProj;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = uViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Writes the interpolated vertex colour as it is, so its fragColor input has to keep the name
    /// and type that StreamVertex outputs. There is no texture, light or camera position here,
    /// which is why fog must already be in the vertex colours: nothing at this stage could work out
    /// a distance. Alpha passes through unchanged and takes effect only through the blend mode
    /// active for the draw. Colours blend across a triangle, so an edge running from alpha 1 to
    /// alpha 0 has 0.5 at its middle, which lets geometry fade out without a texture.
    /// </summary>
    public const string StreamFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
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
