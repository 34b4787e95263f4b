namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The shader of 3-D scenes: one directional light with a soft fill from the viewer, highlights
/// by finish (none for matte, soft for satin, tight for metal), surfaces that glow keep their colour
/// in shadow, and patterns laid in world units across each face.
/// </summary>
internal static class SceneShader
{
    public const string Vertex = """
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

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float ambient;
        uniform int finish;
        uniform int pattern;
        uniform vec4 patternColor;
        uniform float patternScale;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            // Faces seen from behind (thin parts) are lit as their front.
            if (dot(n, v) < 0.0) n = -n;
            vec3 base = colDiffuse.rgb;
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
            if (finish == 3)
            {
                finalColor = vec4(min(base * 1.15, vec3(1.0)), colDiffuse.a);
                return;
            }
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float fill = 0.22 * max(dot(n, v), 0.0);
            vec3 h = normalize(l + v);
            float strength = finish == 2 ? 0.85 : finish == 1 ? 0.28 : 0.04;
            float shine = finish == 2 ? 60.0 : finish == 1 ? 20.0 : 8.0;
            float specular = strength * pow(max(dot(n, h), 0.0), shine);
            float body = finish == 2 ? 0.8 : 1.0;
            float rim = 0.18 * pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 color = base * body * (ambient + (1.0 - ambient) * diffuse + fill) + vec3(specular) + rim * vec3(0.55, 0.65, 0.85);
            finalColor = vec4(min(color, vec3(1.0)), colDiffuse.a);
        }
        """;
}
