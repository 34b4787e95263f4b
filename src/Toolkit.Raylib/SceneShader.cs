namespace Tallora.Toolkit.Raylib;

/// <summary>
/// The shader of 3-D scenes: one directional light with a soft fill from the viewer, highlights
/// by finish (none for matte, soft for satin, tight for metal), surfaces that glow keep their colour
/// in shadow, and patterns laid in world units across each face. Colour and finish come with each
/// vertex (the finish as the first texture coordinate), so a whole model draws in one call.
/// </summary>
internal static class SceneShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        // Highlight strength, its tightness, the share of the body colour kept, and 1 for a glow.
        flat out vec4 fragFinish;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            float finish = floor(vertexTexCoord.x + 0.5);
            fragFinish = finish == 3.0 ? vec4(0.0, 1.0, 1.0, 1.0)
                : finish == 2.0 ? vec4(0.85, 60.0, 0.8, 0.0)
                : finish == 1.0 ? vec4(0.28, 20.0, 1.0, 0.0)
                : vec4(0.04, 8.0, 1.0, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        flat in vec4 fragFinish;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform float ambient;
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
            if (fragFinish.w > 0.5)
            {
                finalColor = vec4(min(base * 1.15, vec3(1.0)), fragColor.a);
                return;
            }
            vec3 l = normalize(-lightDir);
            float diffuse = max(dot(n, l), 0.0);
            float fill = 0.22 * max(dot(n, v), 0.0);
            vec3 h = normalize(l + v);
            float specular = fragFinish.x * pow(max(dot(n, h), 0.0), fragFinish.y);
            float rim = 0.18 * pow(1.0 - max(dot(n, v), 0.0), 3.0);
            vec3 color = base * fragFinish.z * (ambient + (1.0 - ambient) * diffuse + fill) + vec3(specular) + rim * vec3(0.55, 0.65, 0.85);
            finalColor = vec4(min(color, vec3(1.0)), fragColor.a);
        }
        """;
}
