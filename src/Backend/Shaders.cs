namespace ClinicRounds.Backend;

/// <summary>
/// The lit surface shader: one directional light, a few point lights, sky/ground ambient, soft specular, fog.
/// The instanced vertex stage takes each copy's model matrix as a vertex attribute; both share the fragment stage.
/// </summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    public const string LitVertex = """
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // For a rotation R times a scale S the normal goes through R S^-1, which is M S^-2: no inverse per vertex.
            mat3 m = mat3(instanceTransform);
            fragNormal = m * (vertexNormal / vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])));
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 u_color;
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
            vec4 base = texture(texture0, fragTexCoord) * u_color * fragColor * colDiffuse;
            vec3 rgb = base.rgb;
            if (u_unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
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
}
