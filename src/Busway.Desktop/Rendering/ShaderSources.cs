namespace Busway.Desktop.Rendering;

/// <summary>The GLSL 330 programs the 3D view is drawn with.</summary>
internal static class ShaderSources
{
    // How a surface is lit, the same text in both programs: a flat-faced mesh's light is
    // worked out once a corner (the vertex program), a smooth one's once a pixel (the fragment
    // program), from the same formula. The result comes as two terms with the vertex and
    // material colours multiplied in: what the surface shows in shade and what the sun adds
    // where it is not shadowed.
    private const string LightBody = """
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 surface;        // x: unlit, y: emission, z: texture is 0 a picture, 1 a camera's, 2 a mirror's

        void light(vec3 n, vec3 paint, out vec3 shade, out vec3 sun)
        {
            if (surface.x > 0.5)
            {
                shade = paint * (1.0 + surface.y);
                sun = vec3(0.0);
                return;
            }
            float direct = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            shade = paint * (ambient + surface.y);
            sun = paint * sunColor * direct;
        }

        """;

    // Standard attribute names are the ones raylib binds its mesh buffers to; the instance
    // matrix sits well above them so a mesh drawn both ways keeps its vertex layout intact.
    //
    // The game's models are flat-faced (one normal and one paint at all corners of a face), so
    // their light is the same all over a face: it is worked out here and passed flat, not
    // interpolated, and the pixels only multiply in their picture, their shadow and the fog.
    // A mesh with smooth normals (a far version whose corners were merged) passes its normal
    // and paint on, and its pixels are lit one by one.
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
        uniform vec4 colDiffuse;
        uniform vec4 texTransform;      // xy: scale, zw: offset
        uniform mat4 lightViewProj[2];  // static and dynamic shadow maps
        uniform vec2 normalOffset;      // world metres to push along the normal per map
        uniform vec3 viewPosition;
        #ifdef MIRROR
        uniform mat4 pictureViewProj;   // a mirror's camera: where each point lies in its picture
        #endif

        out vec3 toEye;
        out vec2 fragTexCoord;
        #ifdef SMOOTH
        out vec3 fragNormal;
        out vec3 fragPaint;
        out float fragAlpha;
        #else
        flat out vec3 shadeLight;
        flat out vec3 sunLight;
        flat out float fragAlpha;
        #endif
        out vec3 shadowCoord0;
        out vec3 shadowCoord1;
        #ifdef MIRROR
        out vec4 pictureCoord;
        #endif

        // The sun's maps are orthographic (w is 1): a point's place in a map is its clip
        // position moved into 0..1, which is the same interpolated or worked out per pixel.
        vec3 mapCoord(mat4 lightViewProj, vec3 world)
        {
            return (lightViewProj * vec4(world, 1.0)).xyz * 0.5 + 0.5;
        }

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
            toEye = viewPosition - world.xyz;
            fragTexCoord = vertexTexCoord * texTransform.xy + texTransform.zw;
            // A camera's picture is stored bottom row first.
            if (surface.z > 0.5 && surface.z < 1.5) fragTexCoord.y = 1.0 - fragTexCoord.y;
            vec3 paint = vertexColor.rgb * colDiffuse.rgb;
            fragAlpha = vertexColor.a * colDiffuse.a;
        #ifdef SMOOTH
            fragNormal = normal;
            fragPaint = paint;
        #else
            light(normal, paint, shadeLight, sunLight);
        #endif
            shadowCoord0 = mapCoord(lightViewProj[0], world.xyz + normal * normalOffset.x);
            shadowCoord1 = mapCoord(lightViewProj[1], world.xyz + normal * normalOffset.y);
        #ifdef MIRROR
            pictureCoord = pictureViewProj * vec4(world.xyz, 1.0);
        #endif
        }
        """;

    /// <summary>
    /// The lit vertex program. Only a mirror's surface needs where each point lies in its
    /// camera's picture: one more matrix and four more values to interpolate for every vertex
    /// of the scene otherwise. <paramref name="smooth"/>: the surface is lit pixel by pixel (a
    /// mesh whose faces are not flat); it must match the fragment program's.
    /// </summary>
    public static string LitVertex(bool instanced, bool mirror, bool smooth) =>
        "#version 330\n"
        + (instanced ? "#define INSTANCED\n" : "")
        + (mirror ? "#define MIRROR\n" : "")
        + (smooth ? "#define SMOOTH\n" : "")
        + LightBody
        + VertexBody;

    /// <summary>
    /// The lit fragment program. A software GPU runs both sides of a branch and every texture
    /// read for every pixel, so work a surface does not need is left out when it is compiled:
    /// an untextured surface reads no picture, and <paramref name="shadowMaps"/> says how many
    /// of the shadow maps are read (0 none, 1 the static one, 2 both). With
    /// <paramref name="depthCompare"/> the maps compare and filter their 2×2 texels themselves
    /// (one read per map instead of four). <paramref name="smooth"/> as for <see cref="LitVertex"/>.
    /// </summary>
    public static string LitFragment(bool mirror, bool textured, bool depthCompare, int shadowMaps = 2, bool smooth = false) =>
        "#version 330\n"
        + (mirror ? "#define MIRROR\n" : "")
        + (smooth ? "#define SMOOTH\n" : "")
        + (textured || mirror ? "#define TEXTURED\n" : "")
        + (depthCompare ? "#define DEPTH_COMPARE\n" : "")
        + "#define SHADOW_MAPS " + Math.Clamp(shadowMaps, 0, 2) + "\n"
        + (smooth ? LightBody : "")
        + FragmentBody;

    private const string FragmentBody = """
        in vec3 toEye;
        in vec2 fragTexCoord;
        #ifdef SMOOTH
        in vec3 fragNormal;
        in vec3 fragPaint;
        in float fragAlpha;
        #else
        flat in vec3 shadeLight;
        flat in vec3 sunLight;
        flat in float fragAlpha;
        #endif
        in vec3 shadowCoord0;
        in vec3 shadowCoord1;
        #ifdef MIRROR
        in vec4 pictureCoord;
        #endif

        #ifdef TEXTURED
        uniform sampler2D texture0;
        #endif
        #ifdef DEPTH_COMPARE
        #define ShadowSampler sampler2DShadow
        #else
        #define ShadowSampler sampler2D
        #endif
        uniform ShadowSampler shadowMap;         // static scenery, baked
        uniform ShadowSampler shadowMapDynamic;  // moving things, every frame

        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec4 shadowParams;   // x: texel of map 0, y: texel of map 1, z: maps on (0..2), w: depth bias

        out vec4 finalColor;

        float litFraction(ShadowSampler map, vec3 p, float texel, float bias)
        {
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
        #ifdef SMOOTH
            vec3 shadeLight, sunLight;
            light(normalize(fragNormal), fragPaint, shadeLight, sunLight);
        #endif
            // Where the sun adds nothing (faces turned from it, unlit paint) its term is zero,
            // so the shadow is read without asking: a branch skips no work on a software GPU.
            float shadow = 1.0;
        #if SHADOW_MAPS > 0
            if (shadowParams.z > 0.5)
            {
                shadow = litFraction(shadowMap, shadowCoord0, shadowParams.x, shadowParams.w);
        #if SHADOW_MAPS > 1
                if (shadowParams.z > 1.5)
                    shadow = min(shadow, litFraction(shadowMapDynamic, shadowCoord1, shadowParams.y, shadowParams.w));
        #endif
            }
        #endif
            vec3 color = shadeLight + sunLight * shadow;
            float alpha = fragAlpha;
        #ifdef TEXTURED
            // A mirror shows the part of its camera's picture that lies over each point of its surface.
        #ifdef MIRROR
            vec4 picture = texture(texture0, pictureCoord.xy / pictureCoord.w * 0.5 + 0.5);
        #else
            vec4 picture = texture(texture0, fragTexCoord);
        #endif
            color *= picture.rgb;
            alpha *= picture.a;
        #endif

            // exp(-(distance × density)²), without the square root of the distance.
            float fog = 1.0 - exp(-dot(toEye, toEye) * fogDensity * fogDensity);
            finalColor = vec4(mix(color, fogColor, clamp(fog, 0.0, 1.0)), alpha);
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
