namespace Engine.Desktop;

/// <summary>The mesh shader: one directional light plus ambient, colour x texture (offset/scale), emission, fog.</summary>
internal static class LitShader
{
    public const string Vertex = """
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
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // UVs have their origin at the bottom-left of the picture; textures are uploaded top row first.
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord * uvTransform.xy + uvTransform.zw;
            uv.y = 1.0 - uv.y;
            vec4 base = texture(texture0, uv) * colDiffuse * fragColor;
            vec3 rgb = base.rgb;
            vec3 toView = viewPos - fragPosition;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, toView) < 0.0) n = -n;
                float diff = max(dot(n, -lightDir), 0.0);
                vec3 amb = ambient * mix(0.8, 1.1, 0.5 + 0.5 * n.y);
                vec3 h = normalize(-lightDir + normalize(toView));
                float spec = pow(max(dot(n, h), 0.0), 32.0) * 0.12 * step(0.0, diff);
                rgb = rgb * (amb + lightColor * diff) + lightColor * spec;
            }
            rgb += emission;
            if (fogColor.a > 0.5)
            {
                float f = clamp((length(toView) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor.rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;
}
