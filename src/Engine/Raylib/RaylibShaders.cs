/*
 * Holds the GLSL text of one vertex stage and five fragment stages, and picks a fragment stage by
 * ShaderKind. The vertex stage puts positions and normals into world space, and the fragment
 * stages light, burn, ring and fog from those world values. Each fragment source is Common, with
 * the shared inputs, uniforms and helpers, followed by its own main, so an edit to Common reaches
 * all five. The outputs of Vertex and the inputs in Common must keep the same names and types, or
 * the two stages will not link.
 */
namespace Glintwhistle.Engine;

/// <summary>GLSL 330 sources of the scene shaders. Every mesh is drawn instanced, so the model matrix comes per instance.</summary>
internal static class RaylibShaders
{
    /// <summary>
    /// The instance matrix is applied first and mvp to the result, so mvp must hold only view and
    /// projection; a model matrix in it would move the mesh twice. fragPosition stays in world
    /// space because fog, noise and the ripple measure from it.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Scaled boxes are everywhere; the inverse transpose keeps their normals square to the faces.
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    // Shared lighting: wrapped diffuse from one directional light, a sky/ground ambient,
    // a faint highlight and distance fog towards the background colour.
    const string Common = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;

        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec2 _MainTextureScale;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float time;

        out vec4 finalColor;

        vec4 albedo()
        {
            return texture(texture0, fragTexCoord * _MainTextureScale) * fragColor * _Color;
        }

        vec3 shade(vec3 base)
        {
            vec3 n = normalize(fragNormal);
            vec3 toLight = -normalize(lightDirection);
            float wrapped = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
            float sky = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.55, 1.1, sky);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float highlight = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 40.0) * 0.18;
            return base * (lightColor * wrapped + ambient) + lightColor * highlight;
        }

        vec3 fog(vec3 c)
        {
            float d = length(viewPosition - fragPosition);
            float f = 1.0 - exp(-d * fogDensity);
            return mix(c, fogColor, clamp(f, 0.0, 0.85));
        }

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float noise(vec3 x)
        {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i + vec3(0, 0, 0)), hash(i + vec3(1, 0, 0)), f.x),
                           mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                           mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
        }

        """;

    /// <summary>
    /// Common comes first because GLSL wants #version ahead of other code. The wrapped diffuse in
    /// shade gives 1 facing the light, 0.35 / 1.35 ≈ 0.26 side-on and 0 from a dot of −0.35. Fog
    /// changes rgb only and leaves alpha alone.
    /// </summary>
    public const string Lit = Common + """
        void main()
        {
            vec4 a = albedo();
            finalColor = vec4(fog(shade(a.rgb)), a.a);
        }
        """;

    /// <summary>
    /// Skips shade, so light and normals have no effect, but fog still does: at density 0.004 and
    /// distance 250 it mixes in 1 − exp(−1) ≈ 63% of the fog colour. The clamp stops at 85%.
    /// </summary>
    public const string Unlit = Common + """
        void main()
        {
            vec4 a = albedo();
            finalColor = vec4(fog(a.rgb), a.a);
        }
        """;

    /// <summary>
    /// The weights 0.65 and 0.35 add up to 1, which keeps n within 0..1, while the threshold runs
    /// from −0.01 to 1.01. With _Amount 0.5 the threshold is 0.5, so n = 0.53 survives with half
    /// the edge colour. The step on _Amount turns the edge off near 0, where low noise would
    /// otherwise glow on an unburnt mesh.
    /// </summary>
    public const string Dissolve = Common + """
        uniform float _Amount;
        uniform vec4 _EdgeColor;
        void main()
        {
            float n = noise(fragPosition * 3.0) * 0.65 + noise(fragPosition * 9.0) * 0.35;
            // At 0 nothing is burnt and at 1 everything is, whatever the noise's range.
            float threshold = _Amount * 1.02 - 0.01;
            if (n < threshold) discard;
            vec4 a = albedo();
            vec3 c = shade(a.rgb);
            float edge = 1.0 - smoothstep(0.0, 0.06, n - threshold);
            c = mix(c, _EdgeColor.rgb * 1.5, edge * step(0.001, _Amount));
            finalColor = vec4(fog(c), a.a);
        }
        """;

    /// <summary>
    /// Distance is taken in xz only, so the ring is an upright band through whatever height it
    /// meets. With radius 2 and width 0.25, a point 2.125 away gets half strength. The max keeps
    /// the smoothstep edges apart at zero width, and the step hides the spot that radius 0 would
    /// leave at the centre.
    /// </summary>
    public const string Ripple = Common + """
        uniform vec4 _Position;
        uniform float _Radius;
        uniform float _Width;
        uniform vec4 _RippleColor;
        void main()
        {
            vec4 a = albedo();
            vec3 c = shade(a.rgb);
            float d = distance(fragPosition.xz, _Position.xz);
            float ring = 1.0 - smoothstep(0.0, max(_Width, 0.001), abs(d - _Radius));
            ring *= step(0.0001, _Radius);
            c += _RippleColor.rgb * _RippleColor.a * ring;
            finalColor = vec4(fog(c), a.a);
        }
        """;

    /// <summary>
    /// Emission is added after shade, so it shows in the dark too, but before fog, so it fades with
    /// distance.
    /// </summary>
    public const string Emissive = Common + """
        uniform vec4 _BaseColor;
        uniform vec4 _Emission;
        uniform float _EmissionIntensity;
        void main()
        {
            vec4 a = albedo() * _BaseColor;
            vec3 c = shade(a.rgb) + _Emission.rgb * _EmissionIntensity;
            finalColor = vec4(fog(c), a.a);
        }
        """;

    /// <summary>
    /// A kind without an arm here draws as Lit instead of failing, so a new ShaderKind needs its
    /// own arm to be seen.
    /// </summary>
    public static string Fragment(ShaderKind kind) => kind switch
    {
        ShaderKind.Lit => Lit,
        ShaderKind.Unlit => Unlit,
        ShaderKind.Dissolve => Dissolve,
        ShaderKind.Ripple => Ripple,
        ShaderKind.Emissive => Emissive,
        _ => Lit,
    };
}
