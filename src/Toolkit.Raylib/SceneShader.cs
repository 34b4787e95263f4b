namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The shaders of 3-D scenes: one directional light with a soft fill from the viewer, highlights
/// by finish (none for matte, soft for satin, tight for metal), surfaces that glow keep their colour
/// in shadow, and patterns laid in world units across each face. Colour and finish come with each
/// vertex (the finish as the first texture coordinate), so a whole model draws in a call or two.
/// </summary>
/// <remarks>
/// Under software GL the pixels are most of a frame's cost, so surfaces whose light changes slowly
/// across them (matte and glowing ones) are lit at their vertices and blended between them
/// (<see cref="VertexLit"/>); satin and metal, whose highlights would band that way, and patterned
/// surfaces are lit pixel by pixel (<see cref="PixelLit"/>). They are separate programs because a branch inside one
/// would still cost every pixel both ways.
/// </remarks>
internal static class SceneShader
{
    // The light on a surface of colour `base` with normal n, seen along v (towards the viewer).
    // finish: highlight strength, its tightness, the share of the body colour kept, 1 for a glow.
    private const string Shade = """
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float ambient;
        vec4 finishOf(float code)
        {
            float f = floor(code + 0.5);
            return f == 3.0 ? vec4(0.0, 1.0, 1.0, 1.0)
                : f == 2.0 ? vec4(0.85, 60.0, 0.8, 0.0)
                : f == 1.0 ? vec4(0.28, 20.0, 1.0, 0.0)
                : vec4(0.04, 8.0, 1.0, 0.0);
        }
        vec3 shade(vec3 base, vec3 n, vec3 position, vec4 finish)
        {
            if (finish.w > 0.5) return min(base * 1.15, vec3(1.0));
            vec3 v = normalize(viewPos - position);
            // Faces seen from behind (thin parts) are lit as their front.
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float fill = 0.22 * max(dot(n, v), 0.0);
            vec3 h = normalize(l + v);
            float specular = finish.x * pow(max(dot(n, h), 0.0), finish.y);
            float rim = 0.18 * pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 color = base * finish.z * (ambient + (1.0 - ambient) * diffuse + fill) + vec3(specular) + rim * vec3(0.55, 0.65, 0.85);
            return min(color, vec3(1.0));
        }
        """;

    private const string Inputs = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        """;

    /// <summary>Lit at the vertices: the pixels only blend the colours.</summary>
    public static readonly (string Vertex, string Fragment) VertexLit = (Inputs + Shade + """

        out vec4 fragColor;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vec4(shade(vertexColor.rgb, normal, position, finishOf(vertexTexCoord.x)), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """, """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """);

    /// <summary>Lit pixel by pixel, with the pattern of the mesh (0 for none).</summary>
    public static readonly (string Vertex, string Fragment) PixelLit = (Inputs + """

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        flat out float fragFinish;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragFinish = vertexTexCoord.x;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """, """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in float fragFinish;
        uniform int pattern;
        uniform vec4 patternColor;
        uniform float patternScale;
        out vec4 finalColor;
        """ + Shade + """

        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 base = fragColor.rgb;
            if (pattern != 0)
            {
                vec3 a = abs(n);
                vec2 uv = a.y > a.x && a.y > a.z ? fragPosition.xz : a.x > a.z ? fragPosition.zy : fragPosition.xy;
                uv *= patternScale;
                float m = 0.0;
                if (pattern == 1) m = mod(floor(uv.x) + floor(uv.y), 2.0);
                else if (pattern == 2) m = step(0.55, fract(uv.x));
                else { vec2 f = fract(uv); m = (f.x < 0.035 || f.y < 0.035) ? 1.0 : 0.0; }
                base = mix(base, patternColor.rgb, m);
            }
            finalColor = vec4(shade(base, n, fragPosition, finishOf(fragFinish)), fragColor.a);
        }
        """);
}
