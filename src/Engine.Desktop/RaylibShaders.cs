namespace Engine.Desktop;

/// <summary>The GLSL of the renderer: a lit, fogged surface and the background gradient.</summary>
internal static class RaylibShaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One directional light, an ambient term that is a little brighter from above than from below (so the
    // faces that turn away from the light still read apart), a highlight of the light's colour on glossy
    // surfaces, and fog by distance from the eye.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float gloss;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 sky = ambient * (0.82 + 0.18 * n.y);
            vec3 color = colDiffuse.rgb * (sky + lightColor * diffuse * 0.78);
            vec3 toEye = normalize(viewPos - fragPosition);
            float shine = pow(max(dot(n, normalize(toEye - lightDir)), 0.0), 12.0 + 90.0 * gloss);
            color += lightColor * shine * gloss * 1.4;
            float dist = length(fragPosition - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog), colDiffuse.a);
        }
        """;

    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A soft disc: full strength in the middle, fading smoothly to nothing at the rim, and gone in the fog (a
    // shadow under something that falls away goes with it).
    public const string ShadowFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            float soft = 1.0 - smoothstep(0.15, 1.0, d);
            float dist = length(fragPosition - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * soft * soft * (1.0 - fog));
        }
        """;

    public const string GradientVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Radial from the middle of the window: the inner colour there, the outer colour at the corners.
    // A whisper of noise breaks up the bands a slow 8-bit gradient would show.
    public const string GradientFragment = """
        #version 330
        uniform vec2 resolution;
        uniform vec3 colorA;
        uniform vec3 colorB;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            vec2 d = (uv - vec2(0.5)) * vec2(resolution.x / resolution.y, 1.0);
            float reach = length(vec2(0.5 * resolution.x / resolution.y, 0.5));
            float t = smoothstep(0.0, 1.0, clamp(length(d) / reach, 0.0, 1.0));
            vec3 color = mix(colorA, colorB, t);
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453) - 0.5;
            finalColor = vec4(color + noise / 255.0, 1.0);
        }
        """;
}
