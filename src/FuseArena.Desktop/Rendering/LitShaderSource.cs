namespace FuseArena.Desktop.Rendering;

/// <summary>
/// The GLSL 330 source every mesh is drawn with, built once per mode (<see cref="For"/>); attribute
/// and matrix names are raylib's defaults.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Position leaves here in world space because the fragment stage subtracts it from viewPos for
    /// the eye direction and the fog distance. The normal is multiplied with w = 0 so that
    /// translation cannot shift it; it may arrive at any length, and the fragment stage normalizes
    /// it after interpolation. Only the alpha of vertexColor is passed on, and only blobs read it,
    /// so one batch can hold shadows of differing opacity.
    /// </summary>
    public const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out float fragShade;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            fragTexCoord = vertexTexCoord;
            fragShade = vertexColor.a;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The fragment source for a mode, fixed at compile time: the software renderer runs both sides
    /// of a branch on a uniform for every pixel, so a lit face also paid for the blob's disc and an
    /// unlit one for all the lighting.
    /// </summary>
    public static string For(int mode) => Fragment.Replace("#define MODE 0", $"#define MODE {mode}", StringComparison.Ordinal);

    // MODE 0: lit, 1: unlit, 2: blob shadow (a soft disc from the plane's uvs, its opacity in the vertices' alpha).
    private const string Fragment =
        """
        #version 330
        #define MODE 0
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in float fragShade;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;

        void main()
        {
            if (MODE == 2)
            {
                float d = length(fragTexCoord - vec2(0.5)) * 2.0;
                float a = baseColor.a * fragShade * (1.0 - smoothstep(0.25, 1.0, d));
                finalColor = vec4(baseColor.rgb, a);
                return;
            }
            vec3 color = baseColor.rgb;
            vec3 toEye = viewPos - fragPosition;
            // One square root serves the view direction and the fog: the software renderer pays for every one per pixel.
            float eyeSquared = dot(toEye, toEye);
            float eyeInverse = inversesqrt(max(eyeSquared, 1e-12));
            if (MODE == 0)
            {
                vec3 n = normalize(fragNormal);
                vec3 v = toEye * eyeInverse;
                // lightDir arrives normalised.
                vec3 l = -lightDir;
                // Half-wrapped diffuse keeps the shadowed side from going flat black.
                float wrap = dot(n, l);
                float diffuse = max(wrap, 0.0) * 0.85 + max(wrap * 0.5 + 0.5, 0.0) * 0.15;
                // Hemisphere ambient: sky-tinted from above, a darker bounce from below.
                float up = n.y * 0.5 + 0.5;
                vec3 ambient = mix(ambientColor * vec3(0.55, 0.5, 0.45), mix(ambientColor, skyColor, 0.35), up);
                vec3 h = normalize(l + v);
                // The 48th power by squaring (x^32 x^16), and the rim's cube by products: pow is a logarithm and an exponential per pixel.
                float s1 = max(dot(n, h), 0.0);
                float s2 = s1 * s1;
                float s4 = s2 * s2;
                float s8 = s4 * s4;
                float s16 = s8 * s8;
                float highlight = s16 * s16 * s16 * 0.22 * step(0.0, wrap);
                float edge = 1.0 - max(dot(n, v), 0.0);
                float rim = edge * edge * edge * 0.12;
                color = color * (ambient + lightColor * diffuse) + lightColor * highlight + skyColor * rim * up;
            }
            color += emission;
            // Highlights roll off instead of clipping, so bright lit faces keep their shading.
            vec3 over = max(color - 0.8, 0.0);
            color = min(color, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            float fog = clamp((eyeSquared * eyeInverse - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog);
            finalColor = vec4(color, baseColor.a);
        }
        """;
}
