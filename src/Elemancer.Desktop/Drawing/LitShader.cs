namespace Elemancer.Desktop.Drawing;

/// <summary>The flat-shaded, fogged, instanced shader every mesh is drawn with.</summary>
internal static class LitShader
{
    // Each instance's transform carries its tint in the projective row (unused by affine transforms);
    // the vertex stage takes it out and restores the row before transforming. The face normal comes
    // from screen-space derivatives, so faces may share vertices: the software rasteriser shades
    // vertices on one thread and pixels on all of them, so fewer vertices is the better trade.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec3 fragPos;
        out vec4 fragColor;
        out vec2 fragUv;
        out float fragFog;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragColor = vertexColor * tint;
            float d = length(viewPos - world.xyz);
            fragFog = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * (1.0 - unlit * 0.5);
            fragUv = vertexTexCoord * texTransform.xy + texTransform.zw;
            gl_Position = mvp * world;
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPos;
        in vec4 fragColor;
        in vec2 fragUv;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float unlit;
        uniform float textured;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColor;
            if (textured > 0.5) base *= texture(texture0, fragUv);
            vec3 n = normalize(cross(dFdx(fragPos), dFdy(fragPos)));
            if (dot(n, viewPos - fragPos) < 0.0) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient + lightColor * diffuse);
            vec3 c = mix(lit, base.rgb, unlit);
            finalColor = vec4(mix(c, fogColor, fragFog), base.a);
        }
        """;
}
