using Raylib_cs;

namespace CurveKick.Desktop.Rendering;

/// <summary>Our GLSL 330 programs: the lit surface shader (instanced), the blob shadows and the sky gradient.</summary>
internal static class ShaderLibrary
{
    // Locations match the names the window library binds when it links a program.
    public const uint AttribPosition = 0;
    public const uint AttribNormal = 2;
    public const uint AttribColor = 3;

    // Per-instance attributes (one step per instance): the rows of the model matrix, the rows of the
    // normal matrix, the colour and the emission. Their layout is InstanceData's.
    public const uint AttribInstanceFirst = 4;
    public const uint AttribModelRow0 = 4;
    public const uint AttribNormalRow0 = 8;
    public const uint AttribInstanceColor = 11;
    public const uint AttribInstanceEmission = 12;
    public const uint AttribInstanceLast = 12;

    // Lighting is worked out per vertex: the game's meshes are flat-shaded (every triangle's vertices
    // share its face normal), so that is exact, and a software renderer pays per pixel for what a
    // fragment shader does. Fog stays per pixel: it does not change linearly across a triangle.
    public const string SurfaceVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        // Rows of the model matrix (row vectors: world = x * row0 + y * row1 + z * row2 + row3).
        layout(location = 4) in vec4 modelRow0;
        layout(location = 5) in vec4 modelRow1;
        layout(location = 6) in vec4 modelRow2;
        layout(location = 7) in vec4 modelRow3;
        // Rows of the inverse transpose of the model's 3x3 part, for the normals.
        layout(location = 8) in vec3 normalRow0;
        layout(location = 9) in vec3 normalRow1;
        layout(location = 10) in vec3 normalRow2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec3 instanceEmission;

        uniform mat4 viewProjection;
        uniform vec3 lightDir;      // direction the light travels, normalised
        uniform vec3 lightColor;    // colour times intensity
        uniform vec3 ambient;

        out vec3 fragPosition;
        out vec3 fragLight;
        out vec4 fragColor;
        out vec3 fragEmission;

        void main()
        {
            vec4 world = vertexPosition.x * modelRow0 + vertexPosition.y * modelRow1 + vertexPosition.z * modelRow2 + modelRow3;
            fragPosition = world.xyz;
            vec3 n = normalize(vertexNormal.x * normalRow0 + vertexNormal.y * normalRow1 + vertexNormal.z * normalRow2);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // Hemisphere ambient: faces turned to the sky catch more of it than faces turned down.
            fragLight = ambient * mix(0.62, 1.0, 0.5 + 0.5 * n.y) + lightColor * diffuse;
            fragColor = vertexColor * instanceColor;
            fragEmission = instanceEmission;
            gl_Position = viewProjection * world;
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragLight;
        in vec4 fragColor;
        in vec3 fragEmission;

        uniform int unlit;
        uniform int transparent;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;

        out vec4 finalColor;

        void main()
        {
            vec3 rgb = unlit == 0 ? fragColor.rgb * fragLight : fragColor.rgb;
            rgb += fragEmission;
            if (fogDensity > 0.0)
            {
                vec3 toEye = fragPosition - viewPos;
                float dd = dot(toEye, toEye) * fogDensity * fogDensity;
                rgb = mix(rgb, fogColor, clamp(1.0 - exp(-dd), 0.0, 1.0));
            }
            finalColor = vec4(rgb, transparent == 1 ? fragColor.a : 1.0);
        }
        """;

    // Blob shadows: a unit square on the ground per instance (scaled and placed by its model rows),
    // shaded as a disc whose darkness eases from the instance's alpha at the middle to none at the rim.
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 4) in vec4 modelRow0;
        layout(location = 5) in vec4 modelRow1;
        layout(location = 6) in vec4 modelRow2;
        layout(location = 7) in vec4 modelRow3;
        layout(location = 11) in vec4 instanceColor;

        uniform mat4 viewProjection;

        out vec2 disc;
        out vec3 fragPosition;
        out vec4 fragColor;

        void main()
        {
            vec4 world = vertexPosition.x * modelRow0 + vertexPosition.y * modelRow1 + vertexPosition.z * modelRow2 + modelRow3;
            disc = vertexPosition.xz;
            fragPosition = world.xyz;
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 disc;
        in vec3 fragPosition;
        in vec4 fragColor;

        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;

        out vec4 finalColor;

        void main()
        {
            float a = clamp(1.0 - length(disc), 0.0, 1.0);
            a = a * a * (3.0 - 2.0 * a);
            vec3 rgb = fragColor.rgb;
            if (fogDensity > 0.0)
            {
                vec3 toEye = fragPosition - viewPos;
                float dd = dot(toEye, toEye) * fogDensity * fogDensity;
                rgb = mix(rgb, fogColor, clamp(1.0 - exp(-dd), 0.0, 1.0));
            }
            finalColor = vec4(rgb, fragColor.a * a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 invViewProjection;
        // The far plane's point under the pixel, before the divide: linear across the screen, so the
        // vertices can work it out and the pixels only interpolate it.
        out vec4 far;
        void main()
        {
            far = invViewProjection * vec4(vertexPosition.xy, 1.0, 1.0);
            // On the far plane: drawn after the opaque surfaces, it only fills the pixels they left.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 far;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyBottom;
        out vec4 finalColor;
        void main()
        {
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
