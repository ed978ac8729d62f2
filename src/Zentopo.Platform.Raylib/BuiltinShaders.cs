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
        uniform vec4 u_mainTexST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragUv;
        out vec3 fragLocal;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragLocal = vertexPosition;
            fragUv = vertexTexCoord;
            fragTexCoord = vertexTexCoord * u_mainTexST.xy + u_mainTexST.zw;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The two-colour base shared by the lit and unlit shaders: u_color, or a gradient to u_color2
    /// along v (mode 1) or along object-space y between u_gradRange.x and .y (mode 2).
    /// </summary>
    const string BaseColor = """
        vec4 baseColor()
        {
            if (u_gradMode > 1.5)
            {
                float span = u_gradRange.y - u_gradRange.x;
                float t = abs(span) < 1e-5 ? 0.0 : clamp((fragLocal.y - u_gradRange.x) / span, 0.0, 1.0);
                return mix(u_color, u_color2, t);
            }
            if (u_gradMode > 0.5) return mix(u_color, u_color2, clamp(fragUv.y, 0.0, 1.0));
            return u_color;
        }
        """;

    /// <summary>
    /// Diffuse from one directional light with a soft wrap, a sky/ground ambient, Blinn specular
    /// (tinted by the surface as it turns metallic), an optional rim light and a soft shoulder so
    /// strongly lit surfaces keep some shading. Transparent surfaces
    /// keep their highlight and rim opaque-ish, so glass reads as glass.
    /// The view mirrors z, so GL's "front facing" fragments are the engine's back faces: a
    /// double-sided surface seen from behind turns its normal round.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragUv;
        in vec3 fragLocal;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_color;
        uniform vec4 u_color2;
        uniform float u_gradMode;
        uniform vec2 u_gradRange;
        uniform vec3 u_emission;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_viewPos;
        uniform float u_gloss;
        uniform float u_specular;
        uniform float u_metallic;
        uniform vec4 u_rimColor;
        uniform float u_rimPower;
        out vec4 finalColor;
        """ + BaseColor + """
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * baseColor() * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(u_viewPos - fragPosition);
            float ndl = dot(n, u_lightDir);
            // Wrapped diffuse and a sky-to-ground ambient keep the shadow side soft and coloured.
            float diffuse = max(ndl, 0.0) * 0.7 + max(ndl * 0.5 + 0.5, 0.0) * 0.3;
            float hemi = 0.95 + 0.3 * n.y;
            float fill = max(-ndl, 0.0) * 0.3;
            vec3 h = normalize(u_lightDir + v);
            float gloss = clamp(u_gloss, 0.0, 1.0);
            float shininess = exp2(1.0 + 10.0 * gloss);
            // Tighter highlights are brighter, so a glossy surface keeps a visible glint.
            float norm = mix(1.0, 4.0, gloss * gloss);
            float shine = pow(max(dot(n, h), 0.0), shininess) * u_specular * norm * clamp(ndl * 4.0, 0.0, 1.0);
            float metal = clamp(u_metallic, 0.0, 1.0);
            vec3 shineColor = mix(u_lightColor, u_lightColor * albedo.rgb * 1.6, metal);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(u_rimPower, 0.5)) * u_rimColor.a;
            vec3 lit = albedo.rgb * (u_ambient * (hemi + fill) + u_lightColor * diffuse * (1.0 - 0.6 * metal)) + albedo.rgb * u_ambient * metal * 0.6;
            vec3 rgb = lit + shineColor * shine + u_rimColor.rgb * rim + u_emission;
            // Soft shoulder above 0.8: bright light rolls off instead of clipping to flat white.
            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            float alpha = clamp(albedo.a + shine * 0.8 + rim * 0.6, 0.0, 1.0);
            finalColor = vec4(rgb, alpha);
        }
        """;

    /// <summary>Colour (or two-colour gradient) times texture times vertex colour, no lighting.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragUv;
        in vec3 fragLocal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_color;
        uniform vec4 u_color2;
        uniform float u_gradMode;
        uniform vec2 u_gradRange;
        uniform vec3 u_emission;
        out vec4 finalColor;
        """ + BaseColor + """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * baseColor() * fragColor;
            finalColor = vec4(c.rgb + u_emission, c.a);
        }
        """;
}
