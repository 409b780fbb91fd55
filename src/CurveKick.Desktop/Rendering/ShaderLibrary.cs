using Raylib_cs;

namespace CurveKick.Desktop.Rendering;

/// <summary>Our GLSL 330 programs: the lit surface shader and the sky gradient.</summary>
internal static class ShaderLibrary
{
    // Locations match the names the window library binds when it links a program.
    public const uint AttribPosition = 0;
    public const uint AttribNormal = 2;
    public const uint AttribColor = 3;

    public const string SurfaceVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;

        void main()
        {
            fragPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;

        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform int transparent;

        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;

        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 rgb = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // Hemisphere ambient: faces turned to the sky catch more of it than faces turned down.
                vec3 amb = ambient * mix(0.62, 1.0, 0.5 + 0.5 * n.y);
                rgb = base.rgb * (amb + lightColor * diffuse);
            }
            rgb += emission;
            if (fogDensity > 0.0)
            {
                float d = distance(fragPosition, viewPos) * fogDensity;
                rgb = mix(rgb, fogColor, clamp(1.0 - exp(-d * d), 0.0, 1.0));
            }
            finalColor = vec4(rgb, transparent == 1 ? base.a : 1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane: drawn after the opaque surfaces, it only fills the pixels they left.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProjection;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
            vec4 far = invViewProjection * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(far.xyz / far.w - viewPos);
            // Bottom colour at and below the horizon, easing into the top colour overhead.
            float t = pow(clamp(dir.y, 0.0, 1.0), 0.55);
            finalColor = vec4(mix(skyBottom, skyTop, t), 1.0);
        }
        """;

    public static Shader Load(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile (GLSL 330 needed).");
        return shader;
    }
}
