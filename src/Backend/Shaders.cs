namespace ClinicRounds.Backend;

/// <summary>
/// The lit surface shader: one directional light, a few point lights, sky/ground ambient, soft specular, fog.
/// One vertex source serves plain and instanced draws (the instanced one takes each copy's model matrix as a
/// vertex attribute, its free bottom row carrying the copy's colour); the surface colour reaches the pixels in
/// the vertex colour. Full lights every pixel. Fast, for a software rasteriser whose cost follows the pixels it
/// shades, works out the ambient and the sun per vertex (they follow the normal only, so flat faces come out the
/// same), keeps the point lights per pixel (a lamp's pool of light on a two-triangle floor would vanish between
/// its corners), and fogs by the depth of the pixel; with no lamp in the frame the light is folded into the vertex
/// colour, the only value then carried to the pixels (with the texture's coordinates where there is one).
/// Untextured surfaces skip the texture read.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;
    /// <summary>Point lights Fast draws; each is written out in its own variant, not looped over.</summary>
    public const int FastPointLights = 2;

    /// <summary>Puts the scaled 3D on the window: the texel as it is, without the default shader's tint multiplies.</summary>
    public const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>The vertex and fragment sources of one variant.</summary>
    public static (string Vertex, string Fragment) Lit(bool fast, bool instanced, bool textured, int lamps = 0)
    {
        var defines = "#version 330\n" + (instanced ? "#define INSTANCED\n" : "") + (textured ? "#define TEXTURED\n" : "")
            + (fast ? $"#define VERTEX_LIGHT\n#define LAMPS {lamps}\n" : "");
        return (defines + Vertex, defines + (fast ? FastFragment : FullFragment));
    }

    const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        uniform vec4 u_color;
        #ifdef VERTEX_LIGHT
        uniform vec4 colDiffuse;
        uniform int u_unlit;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_sky;
        uniform vec3 u_ground;
        out vec3 fragLight;
        #endif
        void main()
        {
        #ifdef INSTANCED
            // The matrix is affine: its bottom row carries the copy's colour instead of 0, 0, 0, 1.
            vec4 surface = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            vec4 world = vec4((instanceTransform * vec4(vertexPosition, 1.0)).xyz, 1.0);
            // For a rotation R times a scale S the normal goes through R S^-1, which is M S^-2: no inverse per vertex.
            mat3 m = mat3(instanceTransform);
            fragNormal = m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
            gl_Position = mvp * world;
        #else
            vec4 surface = u_color;
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
        #ifdef VERTEX_LIGHT
            // The surface colour is folded in here, once per vertex instead of once per pixel.
            fragColor = vertexColor * surface * colDiffuse;
            vec3 n = normalize(fragNormal);
            fragNormal = n;
            float ndl = dot(n, -u_lightDir);
            vec3 light = mix(u_ground, u_sky, n.y * 0.5 + 0.5) + u_lightColor * (max(ndl, 0.0) * 0.85 + 0.15 * max(ndl * 0.5 + 0.5, 0.0));
            fragLight = u_unlit != 0 ? vec3(1.0) : light;
        #if LAMPS == 0
            fragColor.rgb *= fragLight;
        #endif
        #else
            fragColor = vertexColor * surface;
        #endif
        }
        """;

    const string FullFragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 u_emission;
        uniform int u_unlit;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_sky;
        uniform vec3 u_ground;
        uniform vec3 u_viewPos;
        uniform int u_pointCount;
        uniform vec3 u_pointPos[4];
        uniform vec3 u_pointColor[4];
        uniform float u_pointRange[4];
        uniform vec3 u_fogColor;
        uniform vec3 u_fog;
        uniform float u_specular;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        #else
            vec4 base = fragColor * colDiffuse;
        #endif
            vec3 rgb = base.rgb;
            if (u_unlit == 0)
            {
                // No turn for the facing: every lit draw culls its back faces, and a mirrored object, drawn with its
                // front faces culled instead, shows faces that wind backwards with their normals already outwards.
                vec3 n = normalize(fragNormal);
                vec3 v = normalize(u_viewPos - fragPosition);
                vec3 light = mix(u_ground, u_sky, n.y * 0.5 + 0.5);
                vec3 l = -u_lightDir;
                float ndl = max(dot(n, l), 0.0);
                // A little wrap keeps the shadow side from going flat.
                light += u_lightColor * (ndl * 0.85 + 0.15 * max(dot(n, l) * 0.5 + 0.5, 0.0));
                vec3 spec = u_lightColor * pow(max(dot(n, normalize(l + v)), 0.0), 32.0) * u_specular * step(0.0001, ndl);
                for (int i = 0; i < u_pointCount; i++)
                {
                    vec3 d = u_pointPos[i] - fragPosition;
                    float dist = length(d);
                    float fade = clamp(1.0 - dist / max(u_pointRange[i], 0.001), 0.0, 1.0);
                    vec3 pl = d / max(dist, 0.0001);
                    light += u_pointColor[i] * max(dot(n, pl), 0.0) * fade * fade;
                }
                rgb = base.rgb * light + spec;
            }
            rgb += u_emission;
            if (u_fog.z > 0.5)
            {
                float dist = length(u_viewPos - fragPosition);
                float f = clamp((dist - u_fog.x) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, u_fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    // The point lights' ranges come as 1 / range and the fog as (start, 1 / (end - start), on), worked out once a frame.
    const string FastFragment = """
        #if LAMPS > 0
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec3 fragLight;
        #endif
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 u_emission;
        uniform int u_unlit;
        uniform int u_pointCount;
        uniform vec3 u_pointPos[4];
        uniform vec3 u_pointColor[4];
        uniform float u_pointRange[4];
        uniform vec3 u_fogColor;
        uniform vec3 u_fog;
        out vec4 finalColor;
        #if LAMPS > 0
        // The interpolated normal is near enough to unit length for a soft lamp.
        vec3 Lamp(int i)
        {
            vec3 d = u_pointPos[i] - fragPosition;
            float inv = inversesqrt(max(dot(d, d), 1e-8));
            float fade = clamp(1.0 - dot(d, d) * inv * u_pointRange[i], 0.0, 1.0);
            return u_pointColor[i] * (max(dot(fragNormal, d), 0.0) * inv * fade * fade);
        }
        #endif
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
        #if LAMPS > 0
            // Written out per lamp: a loop indexes the lamps per pixel. Unlit surfaces take none.
            vec3 lamps = Lamp(0);
        #if LAMPS > 1
            lamps += Lamp(1);
        #endif
            vec3 rgb = base.rgb * (fragLight + lamps * float(1 - u_unlit)) + u_emission;
        #else
            vec3 rgb = base.rgb + u_emission;
        #endif
            // The depth along the view stands in for the distance to the eye.
            float f = clamp((1.0 / gl_FragCoord.w - u_fog.x) * u_fog.y, 0.0, 1.0) * u_fog.z;
            finalColor = vec4(mix(rgb, u_fogColor, f), base.a);
        }
        """;
}
