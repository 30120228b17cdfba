namespace Glintwhistle.Engine.RaylibBackend;

/// <summary>
/// GLSL 330 sources of the scene shaders. Every mesh is drawn instanced, so the model matrix comes
/// per instance. Light, fog and the material colour are worked out per vertex and as few values
/// as possible travel to the fragments: on a software rasteriser every interpolated value costs
/// set-up work per triangle, and low-poly faces are flat enough not to show the difference.
/// Each kind comes in a textured and an untextured build.
/// </summary>
internal static class RaylibShaders
{
    const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec4 _Color;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform float lit;

        out vec4 fragTint;
        #ifdef FLAT
        flat out vec4 fragFaceTint;
        flat out float fragFlat;
        out float fragFaceFog;
        #endif
        #ifndef FOG_PER_VERTEX
        out float fragFog;
        #endif
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        #ifdef WORLD_POSITION
        out vec3 fragPosition;
        out vec2 fragUv;
        #endif

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
            #endif
            #ifdef WORLD_POSITION
            fragPosition = world.xyz;
            fragUv = vertexTexCoord;
            #endif

            // Scaled boxes are everywhere, so normals need the inverse transpose of the model matrix.
            // For rotation times scale that is the matrix itself with each axis divided by its
            // squared length: far cheaper per vertex than inverse().
            mat3 m = mat3(instanceTransform);
            vec3 s2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
            vec3 n = normalize(m * (vertexNormal / max(s2, vec3(1e-8))));

            // Wrapped diffuse keeps the shadow side soft; the ambient is brighter from the sky.
            vec3 toLight = -normalize(lightDirection);
            float wrapped = clamp((dot(n, toLight) + 0.35) / 1.35, 0.0, 1.0);
            vec3 ambient = ambientColor * mix(0.55, 1.1, n.y * 0.5 + 0.5);
            vec3 light = mix(vec3(1.0), lightColor * wrapped + ambient, lit);
            vec4 base = vertexColor * _Color;
            fragTint = vec4(base.rgb * light, base.a);

            float d = length(viewPosition - world.xyz);
            float fog = clamp(1.0 - exp(-d * fogDensity), 0.0, 0.85);
            #ifdef FLAT
            // A face whose first corner has u = 1 is flat and takes that corner's tint whole; its
            // fog still runs across it, as the fog of its corners' tints did.
            fragFaceTint = fragTint;
            fragFlat = vertexTexCoord.x;
            fragFaceFog = fog;
            #endif
            #ifdef FOG_PER_VERTEX
            fragTint.rgb = mix(fragTint.rgb, fogColor, fog);
            #else
            fragFog = fog;
            #endif
            gl_Position = mvp * world;
        }
        """;

    const string FragmentHead = """
        in vec4 fragTint;
        #ifdef FLAT
        flat in vec4 fragFaceTint;
        flat in float fragFlat;
        in float fragFaceFog;
        #endif
        #ifndef FOG_PER_VERTEX
        in float fragFog;
        #endif
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 _MainTextureScale;
        #endif
        #ifdef WORLD_POSITION
        in vec3 fragPosition;
        in vec2 fragUv;
        #endif

        uniform vec3 fogColor;
        uniform float time;

        out vec4 finalColor;

        vec4 tint()
        {
        #if defined(FLAT) && defined(FOG_PER_VERTEX)
            return fragFlat > 0.5 ? vec4(mix(fragFaceTint.rgb, fogColor, fragFaceFog), fragFaceTint.a) : fragTint;
        #elif defined(FLAT)
            return fragFlat > 0.5 ? fragFaceTint : fragTint;
        #else
            return fragTint;
        #endif
        }

        vec4 surface()
        {
        #ifdef TEXTURED
            return texture(texture0, fragTexCoord * _MainTextureScale) * tint();
        #else
            return tint();
        #endif
        }

        #ifndef FOG_PER_VERTEX
        vec4 finish(vec3 c, float alpha)
        {
            return vec4(mix(c, fogColor, fragFog), alpha);
        }
        #endif

        """;

    const string Noise = """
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

    /// <summary>Also the unlit shader: the renderer sets "lit" to 0, which makes the vertex light white.</summary>
    const string LitMain = """
        void main()
        {
        #ifdef FOG_PER_VERTEX
            finalColor = tint();
        #else
            vec4 s = surface();
            finalColor = finish(s.rgb, s.a);
        #endif
        }
        """;

    const string DissolveMain = Noise + """
        uniform float _Amount;
        uniform vec4 _EdgeColor;
        void main()
        {
            float n = noise(fragPosition * 3.0) * 0.65 + noise(fragPosition * 9.0) * 0.35;
            // At 0 nothing is burnt and at 1 everything is, whatever the noise's range.
            float threshold = _Amount * 1.02 - 0.01;
            if (n < threshold) discard;
            vec4 s = surface();
            float edge = 1.0 - smoothstep(0.0, 0.06, n - threshold);
            vec3 c = mix(s.rgb, _EdgeColor.rgb * 1.5, edge * step(0.001, _Amount));
            finalColor = finish(c, s.a);
        }
        """;

    const string RippleMain = """
        uniform vec4 _Position;
        uniform float _Radius;
        uniform float _Width;
        uniform float _AlongLength;
        uniform vec4 _RippleColor;
        void main()
        {
            vec4 s = surface();
            // Along a carpet or lane: v runs 0..1 down its length, so a tap is a fraction of it.
            float along = distance(vec2((fragUv.x - 0.5) * 0.35, fragUv.y), vec2(0.0, _Position.x));
            float d = mix(distance(fragPosition.xz, _Position.xz), along, _AlongLength);
            float ring = 1.0 - smoothstep(0.0, max(_Width, 0.001), abs(d - _Radius));
            // The ring fades as it spreads, so a finished ripple leaves nothing behind.
            ring *= step(0.0001, _Radius) * clamp(1.15 - _Radius, 0.0, 1.0);
            finalColor = finish(s.rgb + _RippleColor.rgb * _RippleColor.a * ring, s.a);
        }
        """;

    const string EmissiveMain = """
        uniform vec4 _BaseColor;
        uniform vec4 _EmissionColor;
        uniform float _Emission;
        void main()
        {
            vec4 s = surface() * _BaseColor;
            finalColor = finish(s.rgb + _BaseColor.rgb * _EmissionColor.rgb * _Emission * 0.75, s.a);
        }
        """;

    static bool NeedsWorldPosition(ShaderKind kind) => kind is ShaderKind.Dissolve or ShaderKind.Ripple;

    // Untextured lit and unlit surfaces are one colour per vertex, so the fog can be mixed in
    // there: the fog changes slowly across a face, and a face of one colour comes out the same.
    static bool FogPerVertex(ShaderKind kind, bool textured) => !textured && kind is ShaderKind.Lit or ShaderKind.Unlit or ShaderKind.Faceted;

    static string Header(ShaderKind kind, bool textured)
        => "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (NeedsWorldPosition(kind) ? "#define WORLD_POSITION\n" : "")
            + (FogPerVertex(kind, textured) ? "#define FOG_PER_VERTEX\n" : "") + (kind == ShaderKind.Faceted ? "#define FLAT\n" : "");

    public static string Vertex(ShaderKind kind, bool textured) => Header(kind, textured) + VertexBody;

    public static string Fragment(ShaderKind kind, bool textured) => Header(kind, textured) + FragmentHead + kind switch
    {
        ShaderKind.Dissolve => DissolveMain,
        ShaderKind.Ripple => RippleMain,
        ShaderKind.Emissive => EmissiveMain,
        _ => LitMain,
    };
}
