namespace Vantage.Desktop;

/// <summary>Our two GLSL 330 programs; both run on Mesa's software rasteriser.</summary>
static class Shaders
{
    // Raylib binds vertexPosition/vertexTexCoord/vertexNormal/vertexColor and mvp/matModel/matNormal by name.
    // Light is worked out per vertex (both faces, for double-sided materials) and fog per pixel: on the software
    // rasteriser the per-pixel work is what costs, and the figures' normals change little across a triangle.
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 litFront;
        out vec3 litBack;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = dot(n, -sunDir);
            // a touch more ambient from the sky above than from the street below
            litFront = ambient * (0.8 + 0.2 * n.y) + sunColor * max(sun, 0.0);
            litBack = ambient * (0.8 - 0.2 * n.y) + sunColor * max(-sun, 0.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 litFront;
        in vec3 litBack;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 light = gl_FrontFacing ? litFront : litBack;
            vec3 rgb = mix(base.rgb * light, base.rgb, unlit);
            float dist = length(fragPosition - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    // The sky is a rectangle over the whole view just in front of the far plane, drawn after the opaque scene
    // with the depth test, so only pixels nothing else covers run its shader.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    // The view ray comes from the pixel.
    public const string SkyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 viewport;
        uniform vec3 camForward;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec2 lens;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 ground;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + ndc.x * lens.x * camRight + ndc.y * lens.y * camUp);
            float h = dir.y;
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(min(h * 1.4, 1.0), 0.7))
                              : mix(skyHorizon, ground, min(-h * 6.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
