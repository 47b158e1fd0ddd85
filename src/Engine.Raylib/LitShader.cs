namespace Engine.Desktop;

/// <summary>
/// The mesh shaders: one directional light plus ambient, colour x texture (offset/scale), emission, fog.
/// <see cref="Fragment"/> lights every pixel and adds a small highlight, for glossy materials.
/// <see cref="MatteFragment"/> takes the light worked out at the vertices (<see cref="MatteVertex"/>),
/// which for flat faces is the same light at a fraction of the cost; it is the default for meshes.
/// Fog is in the programs built with FOG defined: llvmpipe works a branch out for every pixel whatever
/// its uniform, so a view that fog cannot reach draws with programs that leave it out.
/// </summary>
internal static class LitShader
{
    // Each value the vertex hands on costs llvmpipe set-up work for every triangle, by the vec4
    // slot, whether a pixel reads it or not: they are packed into as few slots as they fit.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 viewPos;
        // xyz: from the surface to the eye; w: texture u.
        out vec4 fragView;
        // xyz: the normal (world); w: texture v.
        out vec4 fragNormal;
        #ifdef VERTEX_COLOR
        out vec4 fragColor;
        #endif
        void main()
        {
            fragView = vec4(viewPos - vec3(matModel * vec4(vertexPosition, 1.0)), vertexTexCoord.x);
        #ifdef VERTEX_COLOR
            fragColor = vertexColor;
        #endif
            fragNormal = vec4(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexTexCoord.y);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // UVs have their origin at the bottom-left of the picture; textures are uploaded top row first.
    public const string Fragment = """
        #version 330
        in vec4 fragView;
        in vec4 fragNormal;
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fragView.w, fragNormal.w) * uvTransform.xy + uvTransform.zw;
            uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * colDiffuse;
        #ifdef VERTEX_COLOR
            base *= fragColor;
        #endif
            vec3 rgb = base.rgb;
            vec3 toView = fragView.xyz;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal.xyz);
                if (dot(n, toView) < 0.0) n = -n;
                float diff = max(dot(n, -lightDir), 0.0);
                vec3 amb = ambient * mix(0.8, 1.1, 0.5 + 0.5 * n.y);
                vec3 h = normalize(-lightDir + normalize(toView));
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * step(0.0, diff);
                rgb = rgb * (amb + lightColor * diff) + lightColor * spec;
            }
            rgb += emission;
        #ifdef FOG
            if (fogColor.a > 0.5)
            {
                float f = clamp((length(toView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Lights the vertex (diffuse and ambient, no highlight) and multiplies its colour in; the pixel
    /// multiplies that by the picture. <paramref name="textured"/> false leaves the texture out (for
    /// surfaces whose texture is plain white). Pair it with <see cref="MatteFragment"/> of the same kind.
    /// </summary>
    public static string MatteVertex(bool textured) => Define(MatteVertexSource, textured ? "TEXTURED" : null);

    // The surface-to-eye vector is linear over a triangle, so the fog distance from it is exact at
    // every pixel however big the triangle (a ground of two triangles).
    private const string MatteVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        // xyz: from the surface to the eye; w: texture u (textured) or the vertex alpha.
        out vec4 fragView;
        // rgb: light times vertex colour; a: texture v (textured).
        out vec4 fragTint;
        #if defined(TEXTURED) && defined(VERTEX_COLOR)
        out float fragAlpha;
        #endif
        void main()
        {
            vec3 toView = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 light = vec3(1.0);
            if (unlit < 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                if (dot(n, toView) < 0.0) n = -n;
                float diff = max(dot(n, -lightDir), 0.0);
                light = ambient * mix(0.8, 1.1, 0.5 + 0.5 * n.y) + lightColor * diff;
            }
        #ifdef VERTEX_COLOR
            light *= vertexColor.rgb;
        #endif
        #ifdef TEXTURED
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragView = vec4(toView, uv.x);
            fragTint = vec4(light, 1.0 - uv.y);
        #ifdef VERTEX_COLOR
            fragAlpha = vertexColor.a;
        #endif
        #else
        #ifdef VERTEX_COLOR
            fragView = vec4(toView, vertexColor.a);
        #else
            fragView = vec4(toView, 1.0);
        #endif
            fragTint = vec4(light, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The matte pixel; <paramref name="textured"/> false leaves out the texture (for surfaces whose texture is plain white).</summary>
    public static string MatteFragment(bool textured) => Define(MatteFragmentSource, textured ? "TEXTURED" : null);

    /// <summary>
    /// The source with <paramref name="name"/> defined after its version line (null: unchanged).
    /// VERTEX_COLOR takes the meshes' vertex colours in (a mesh without them has its colour attribute
    /// at constant white).
    /// </summary>
    public static string Define(string source, string? name) =>
        name == null ? source : source.Replace("#version 330\n", "#version 330\n#define " + name + "\n");

    private const string MatteFragmentSource = """
        #version 330
        in vec4 fragView;
        in vec4 fragTint;
        #if defined(TEXTURED) && defined(VERTEX_COLOR)
        in float fragAlpha;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, vec2(fragView.w, fragTint.a)) * colDiffuse;
        #ifdef VERTEX_COLOR
            base.a *= fragAlpha;
        #endif
        #else
            vec4 base = colDiffuse;
        #ifdef VERTEX_COLOR
            base.a *= fragView.w;
        #endif
        #endif
            vec3 rgb = base.rgb * fragTint.rgb + emission;
        #ifdef FOG
            if (fogColor.a > 0.5)
            {
                float f = clamp((length(fragView.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
        #endif
            finalColor = vec4(rgb, base.a);
        }
        """;
}
