namespace Korvo.Engine.Rendering3D;

/// <summary>
/// The GLSL 330 programs of the 3D drawing. Colours are authored in sRGB and lit in linear light.
/// Soft shading: diffuse light wraps past the terminator and is squared, so shadows fall off gently;
/// a hemisphere ambient (sky above, floor bounce below), a small highlight, a rim at the silhouette
/// and a darkening close to the floor that seats the figures on it. The cheap program does the
/// diffuse and ambient part once per vertex and nothing else.
/// </summary>
public static class LitShaders
{
    /// <summary>The vertex and fragment program that draws at this detail level.</summary>
    public static (string Vertex, string Fragment) For(RenderDetail detail) =>
        !detail.PerPixelLighting ? (VertexLitVertex, VertexLitFragment)
        : detail.Highlights ? (PixelVertex, PixelFragment)
        : (PixelVertex, PixelFragmentPlain);

    private const string Lighting = """
        uniform vec3 lightDir[2];
        uniform vec3 lightColor[2];
        uniform int lightCount;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;

        vec3 diffuseLight(vec3 n)
        {
            vec3 light = mix(ambientGround, ambientSky, clamp(n.y * 0.5 + 0.5, 0.0, 1.0));
            for (int i = 0; i < 2; i++)
            {
                if (i >= lightCount) break;
                float wrapped = clamp((dot(n, -lightDir[i]) + 0.4) / 1.4, 0.0, 1.0);
                light += lightColor[i] * wrapped * wrapped;
            }
            return light;
        }
        """;

    public const string PixelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The highlight and the rim are a constant's choice, so that the program without them does none of their work.
    public const string PixelFragment = "#version 330\nconst bool highlights = true;\n" + PixelFragmentBody;

    public const string PixelFragmentPlain = "#version 330\nconst bool highlights = false;\n" + PixelFragmentBody;

    private const string PixelFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform float specular;
        uniform float rim;
        uniform float unlit;
        uniform float floorShade;
        out vec4 finalColor;
        """ + Lighting + """

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5) { finalColor = texel; return; }
            vec3 base = pow(texel.rgb, vec3(2.2));
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 light = diffuseLight(n);
            vec3 shine = vec3(0.0);
            float edge = 0.0;
            if (highlights)
            {
                for (int i = 0; i < 2; i++)
                {
                    if (i >= lightCount) break;
                    vec3 l = -lightDir[i];
                    float facing = smoothstep(0.0, 0.25, dot(n, l));
                    shine += lightColor[i] * pow(max(dot(n, normalize(l + v)), 0.0), 28.0) * specular * facing;
                }
                edge = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * rim;
            }
            float seat = mix(1.0, mix(0.55, 1.0, smoothstep(0.0, 0.45, fragPosition.y)), floorShade);
            vec3 color = (base * light + shine + ambientSky * edge) * seat;
            finalColor = vec4(pow(color, vec3(1.0 / 2.2)), texel.a);
        }
        """;

    public const string VertexLitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec3 fragLight;
        """ + Lighting + """

        void main()
        {
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLight = unlit > 0.5 ? vec3(1.0) : diffuseLight(n);
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragLight;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5) { finalColor = texel; return; }
            vec3 color = pow(texel.rgb, vec3(2.2)) * fragLight;
            finalColor = vec4(pow(color, vec3(1.0 / 2.2)), texel.a);
        }
        """;
}
