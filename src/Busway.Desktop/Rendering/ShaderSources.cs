namespace Busway.Desktop.Rendering;

/// <summary>The GLSL 330 programs the 3D view is drawn with.</summary>
internal static class ShaderSources
{
    // Standard attribute names are the ones raylib binds its mesh buffers to; the instance
    // matrix sits well above them so a mesh drawn both ways keeps its vertex layout intact.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;      // xy: scale, zw: offset
        uniform mat4 lightViewProj[2];  // static and dynamic shadow maps
        uniform vec2 normalOffset;      // world metres to push along the normal per map
        #ifdef MIRROR
        uniform mat4 pictureViewProj;   // a mirror's camera: where each point lies in its picture
        #endif

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 shadowCoord0;
        out vec4 shadowCoord1;
        #ifdef MIRROR
        out vec4 pictureCoord;
        #endif

        void main()
        {
        #ifdef INSTANCED
            mat4 model = instanceTransform;
            vec3 normal = normalize(mat3(instanceTransform) * vertexNormal);
            vec4 world = model * vec4(vertexPosition, 1.0);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragNormal = normal;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragColor = vertexColor;
            shadowCoord0 = lightViewProj[0] * vec4(world.xyz + normal * normalOffset.x, 1.0);
            shadowCoord1 = lightViewProj[1] * vec4(world.xyz + normal * normalOffset.y, 1.0);
        #ifdef MIRROR
            pictureCoord = pictureViewProj * vec4(world.xyz, 1.0);
        #endif
        }
        """;

    // Only a mirror's surface needs where each point lies in its camera's picture: one more
    // matrix and four more values to interpolate for every vertex of the scene otherwise, and
    // the 3D view of a software GPU is bound by its vertices.
    public const string LitVertex = "#version 330\n" + VertexBody;
    public const string LitVertexInstanced = "#version 330\n#define INSTANCED\n" + VertexBody;
    public const string LitVertexMirror = "#version 330\n#define MIRROR\n" + VertexBody;
    public const string LitVertexInstancedMirror = "#version 330\n#define INSTANCED\n#define MIRROR\n" + VertexBody;

    /// <summary>
    /// The lit fragment program. A software GPU runs both sides of a branch and every texture
    /// read for every pixel, so work a surface does not need is left out when it is compiled:
    /// an untextured surface reads no picture, and <paramref name="shadowMaps"/> says how many
    /// of the shadow maps are read (0 none, 1 the static one, 2 both). With
    /// <paramref name="depthCompare"/> the maps compare and filter their 2×2 texels themselves
    /// (one read per map instead of four).
    /// </summary>
    public static string LitFragment(bool mirror, bool textured, bool depthCompare, int shadowMaps = 2) =>
        "#version 330\n"
        + (mirror ? "#define MIRROR\n" : "")
        + (textured || mirror ? "#define TEXTURED\n" : "")
        + (depthCompare ? "#define DEPTH_COMPARE\n" : "")
        + "#define SHADOW_MAPS " + Math.Clamp(shadowMaps, 0, 2) + "\n"
        + FragmentBody;

    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 shadowCoord0;
        in vec4 shadowCoord1;
        #ifdef MIRROR
        in vec4 pictureCoord;
        #endif

        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        uniform vec4 colDiffuse;
        #ifdef DEPTH_COMPARE
        #define ShadowSampler sampler2DShadow
        #else
        #define ShadowSampler sampler2D
        #endif
        uniform ShadowSampler shadowMap;         // static scenery, baked
        uniform ShadowSampler shadowMapDynamic;  // moving things, every frame

        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform vec4 shadowParams;   // x: texel of map 0, y: texel of map 1, z: maps on (0..2), w: depth bias
        uniform vec3 surface;        // x: unlit, y: emission, z: texture is 0 a picture, 1 a camera's, 2 a mirror's

        out vec4 finalColor;

        float litFraction(ShadowSampler map, vec4 coord, float texel, float bias)
        {
            vec3 p = coord.xyz / coord.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.y <= 0.0 || p.x >= 1.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
        #ifdef DEPTH_COMPARE
            // The same 2×2 texels as the four reads below, weighted by where the point lies among them.
            return texture(map, vec3(p.xy, p.z - bias));
        #else
            float lit = 0.0;
            lit += step(p.z - bias, texture(map, p.xy + vec2(-0.5, -0.5) * texel).r);
            lit += step(p.z - bias, texture(map, p.xy + vec2( 0.5, -0.5) * texel).r);
            lit += step(p.z - bias, texture(map, p.xy + vec2(-0.5,  0.5) * texel).r);
            lit += step(p.z - bias, texture(map, p.xy + vec2( 0.5,  0.5) * texel).r);
            return lit * 0.25;
        #endif
        }

        void main()
        {
            // A camera's picture is stored bottom row first; a mirror shows the part of its
            // camera's picture that lies over each point of its surface.
            vec2 uv = fragTexCoord;
        #ifdef MIRROR
            uv = pictureCoord.xy / pictureCoord.w * 0.5 + 0.5;
        #else
            if (surface.z > 0.5) uv.y = 1.0 - uv.y;
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 color;
            if (surface.x > 0.5)
            {
                color = base.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                float facing = dot(n, -sunDirection);
                float direct = max(facing, 0.0);
                float shadow = 1.0;
        #if SHADOW_MAPS > 0
                if (direct > 0.0 && shadowParams.z > 0.5)
                {
                    shadow = litFraction(shadowMap, shadowCoord0, shadowParams.x, shadowParams.w);
        #if SHADOW_MAPS > 1
                    if (shadowParams.z > 1.5 && shadow > 0.0)
                        shadow = min(shadow, litFraction(shadowMapDynamic, shadowCoord1, shadowParams.y, shadowParams.w));
        #endif
                }
        #endif
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                color = base.rgb * (ambient + sunColor * direct * shadow);
            }
            color += base.rgb * surface.y;

            // exp(-(distance × density)²), without the square root of the distance.
            vec3 toEye = viewPosition - fragPosition;
            float fog = 1.0 - exp(-dot(toEye, toEye) * fogDensity * fogDensity);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), base.a);
        }
        """;

    /// <summary>Shadow casters write depth only.</summary>
    public const string DepthVertex = "#version 330\n" + DepthVertexBody;

    private const string DepthVertexBody = """
        in vec3 vertexPosition;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform;
        #endif
        uniform mat4 mvp;
        void main()
        {
        #ifdef INSTANCED
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string DepthVertexInstanced = "#version 330\n#define INSTANCED\n" + DepthVertexBody;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
