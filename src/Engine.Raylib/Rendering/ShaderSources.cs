/*
 * Holds the GLSL text of two programs, a lit one and a depth-only one, each a vertex and a
 * fragment string to be compiled together. In the lit pair the vertex stage places each instance
 * and also projects it into the light's view; the fragment stage uses that second position to look
 * up shadows. Outputs and inputs pair up by name, so a change to a `v_` variable must be made in
 * both strings. Both vertex stages read position at 0 and the matrix from 8, so one mesh and
 * instance layout can feed either program.
 */
namespace Engine.RaylibBackend;

/// <summary>Our GLSL 330 programs. Instance data: model matrix at location 8 (four columns), tint at 12.</summary>
internal static class ShaderSources
{
    // Explicit locations: left to the linker, an unused default slot (1 = uv) can be handed to an
    // instance attribute and collide with the mesh's own arrays.
    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceTint;
        uniform mat4 u_viewProj;
        uniform mat4 u_lightViewProj;
        uniform vec4 u_tiling;
        out vec3 v_world;
        out vec3 v_normal;
        out vec2 v_uv;
        out vec4 v_tint;
        out vec4 v_color;
        out vec3 v_shadow;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            mat3 m = mat3(instanceModel);
            // Inverse transpose of rotation x scale without inverting: divide by the squared scales.
            vec3 s2 = max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-10));
            v_normal = m * (vertexNormal / s2);
            v_world = world.xyz;
            v_uv = vertexTexCoord * u_tiling.xy + u_tiling.zw;
            v_tint = instanceTint;
            v_color = vertexColor;
            vec4 ls = u_lightViewProj * world;
            v_shadow = ls.xyz * 0.5 + 0.5;
            gl_Position = u_viewProj * world;
        }
        """;

    /// <summary>
    /// Shadows take four samples 1.5 texels out diagonally, each worth 0.25, so three lit ones give
    /// 0.75; outside the map's square or past its far end a spot counts as lit. The bias grows from
    /// 0.0012 facing the light to 0.004 edge-on, against self-shadowing. Point lights fade by the
    /// square: at distance 5 with `w` 10, 0.5 becomes 0.25. `u_pointCount` must not exceed 4, the
    /// array size, and `u_lightDir` must have unit length, as it is not normalized here.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 v_world;
        in vec3 v_normal;
        in vec2 v_uv;
        in vec4 v_tint;
        in vec4 v_color;
        in vec3 v_shadow;
        uniform sampler2D u_texture;
        uniform float u_cutoff;
        uniform sampler2D u_shadowMap;
        uniform vec4 u_color;
        uniform vec3 u_emission;
        uniform int u_lit;
        uniform int u_shadows;
        uniform vec3 u_ambient;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform int u_pointCount;
        uniform vec4 u_pointPos[4];
        uniform vec3 u_pointColor[4];
        uniform vec2 u_shadowTexel;
        out vec4 finalColor;

        float lightVisible(vec3 n)
        {
            if (u_shadows == 0) return 1.0;
            if (v_shadow.x <= 0.0 || v_shadow.x >= 1.0 || v_shadow.y <= 0.0 || v_shadow.y >= 1.0 || v_shadow.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -u_lightDir)), 0.0012);
            float lit = 0.0;
            for (int x = -1; x <= 1; x += 2)
                for (int y = -1; y <= 1; y += 2)
                {
                    float d = texture(u_shadowMap, v_shadow.xy + vec2(x, y) * 1.5 * u_shadowTexel).r;
                    lit += v_shadow.z - bias > d ? 0.0 : 1.0;
                }
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = texture(u_texture, v_uv) * u_color * v_tint;
            // Cut-off mode: the vertex colour paints, and the texture's red says how high this spot reaches.
            if (u_cutoff > 0.0)
            {
                if (texture(u_texture, v_uv).r < v_color.a * u_cutoff) discard;
                base = vec4(v_color.rgb, 1.0) * u_color * v_tint;
            }
            vec3 rgb = base.rgb;
            if (u_lit != 0)
            {
                vec3 n = normalize(v_normal);
                float nd = max(dot(n, -u_lightDir), 0.0);
                vec3 light = u_ambient + u_lightColor * nd * lightVisible(n);
                for (int i = 0; i < u_pointCount; i++)
                {
                    vec3 d = u_pointPos[i].xyz - v_world;
                    float dist = max(length(d), 1e-4);
                    float att = clamp(1.0 - dist / u_pointPos[i].w, 0.0, 1.0);
                    light += u_pointColor[i] * max(dot(n, d / dist), 0.0) * att * att;
                }
                rgb *= light;
            }
            finalColor = vec4(rgb + u_emission, base.a);
        }
        """;

    /// <summary>
    /// For depths that LitFragment can compare with `v_shadow.z`, `u_viewProj` must hold the same
    /// matrix that LitVertex gets as `u_lightViewProj`.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 u_viewProj;
        void main()
        {
            gl_Position = u_viewProj * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The depth comes from the rasterizer, since `gl_FragDepth` is not written; the white only
    /// matters where a colour buffer is attached.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
