namespace Zentopo.Platform.Raylib;

/// <summary>GLSL 330 sources of the shaders the renderer ships with.</summary>
public static class BuiltinShaders
{
    /// <summary>
    /// Shared vertex stage: world-space position and normal (engine world, left-handed) for lighting,
    /// clip position through raylib's mvp.
    /// </summary>
    public const string Vertex = """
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
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Diffuse from one directional light with a soft wrap, a sky/ground ambient, Blinn specular,
    /// and a soft shoulder so strongly lit surfaces keep some shading.
    /// The view mirrors z, so GL's "front facing" fragments are the engine's back faces: a
    /// double-sided surface seen from behind turns its normal round.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_viewPos;
        uniform float u_gloss;
        uniform float u_specular;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * u_color * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(u_viewPos - fragPosition);
            float ndl = dot(n, u_lightDir);
            float diffuse = max(ndl, 0.0) * 0.85 + max(ndl * 0.5 + 0.5, 0.0) * 0.15;
            float hemi = 0.8 + 0.2 * n.y;
            vec3 h = normalize(u_lightDir + v);
            float shininess = exp2(1.0 + 10.0 * clamp(u_gloss, 0.0, 1.0));
            float spec = pow(max(dot(n, h), 0.0), shininess) * u_specular * clamp(ndl * 4.0, 0.0, 1.0);
            vec3 rgb = albedo.rgb * (u_ambient * hemi + u_lightColor * diffuse) + u_lightColor * spec + u_emission;
            // Soft shoulder above 0.8: bright light rolls off instead of clipping to flat white.
            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    /// <summary>Colour times texture times vertex colour, no lighting.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * u_color * fragColor;
            finalColor = vec4(c.rgb + u_emission, c.a);
        }
        """;
}
