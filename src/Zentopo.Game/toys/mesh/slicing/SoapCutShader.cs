using Zentopo.Engine;

namespace Zentopo.Game.Toys.Slicing;

/// <summary>
/// The soap bars' shader: a satin lit surface, plus the opening cut of a slice. "_PointX" is the
/// slice's centre height and "_PointY" the blade's progress (0.1 at the top of the stroke, −0.1 at
/// the bottom): above the line the blade has passed, a thin dark gap opens along the cut (world
/// x from 0 to "_Gap"), below it the slice still looks joined to the bar. "_Span" is the bar's half
/// height in its own units.
/// </summary>
public static class SoapCutShader
{
    public const string Name = "Zentopo/SoapCut";
    public const string SpanProperty = "_Span", GapProperty = "_Gap";

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragLocal;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_color;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_viewPos;
        uniform float u_gloss;
        uniform float u_specular;
        uniform float _PointX;
        uniform float _PointY;
        uniform float _Span;
        uniform float _Gap;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * u_color * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(u_viewPos - fragPosition);
            float ndl = dot(n, u_lightDir);
            float diffuse = max(ndl, 0.0) * 0.65 + max(ndl * 0.5 + 0.5, 0.0) * 0.35;
            float hemi = 0.95 + 0.3 * n.y;
            vec3 h = normalize(u_lightDir + v);
            float gloss = clamp(u_gloss, 0.0, 1.0);
            // A wide, soft highlight: satin rather than gloss.
            float sheen = pow(max(dot(n, h), 0.0), exp2(1.0 + 7.0 * gloss)) * u_specular * clamp(ndl * 4.0, 0.0, 1.0);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.12;
            vec3 rgb = albedo.rgb * (u_ambient * hemi + u_lightColor * diffuse) + u_lightColor * sheen + vec3(rim);

            float cutLine = _PointX + (_PointY / 0.1) * _Span;
            float passed = step(cutLine, fragLocal.y);
            float inGap = step(0.0, fragPosition.x) * (1.0 - step(_Gap, fragPosition.x));
            float depth = clamp(fragPosition.x / max(_Gap, 1e-4), 0.0, 1.0);
            rgb = mix(rgb, rgb * mix(0.28, 0.7, depth), passed * inGap);

            vec3 over = max(rgb - 0.8, 0.0);
            rgb = min(rgb, 0.8) + 0.2 * (1.0 - exp(-over / 0.2));
            finalColor = vec4(rgb, 1.0);
        }
        """;

    /// <summary>Registers the shader (once per process is enough; registering again replaces it with the same source).</summary>
    public static void Register() => Shader.Register(Name, null, Fragment);
}
