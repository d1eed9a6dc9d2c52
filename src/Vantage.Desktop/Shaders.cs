namespace Vantage.Desktop;

/// <summary>Our two GLSL 330 programs; both run on Mesa's software rasteriser.</summary>
static class Shaders
{
    // Raylib binds vertexPosition/vertexTexCoord/vertexNormal/vertexColor and mvp/matModel/matNormal by name.
    // On the software rasteriser every value handed from the vertex to the pixel stage is interpolated for every
    // pixel, and that is most of what a frame costs: so colour, light and the unlit switch are multiplied per
    // vertex (the figures' normals change little across a triangle). The fog comes in two forms: worked out per
    // vertex and folded into the colour (nothing more handed over, no work per pixel), where a thing's triangles are
    // small for their distance (SceneLighting.FogPerVertexHolds); otherwise from the pixel's own depth
    // (1 / gl_FragCoord.w is the view depth) and its place on the screen, exact at any triangle size. The program
    // comes in variants: without a texture there are no texture coordinates to carry, and a one-sided material
    // needs no light for its back.
    const string LitVertexBody = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform float unlit;
        uniform float wet;
        out vec4 litFront;
        #ifdef VERTEX_FOG
        uniform mat4 matModel;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef TEXTURED
        out vec3 fogAdd;
        #endif
        #endif
        #ifdef TEXTURED
        in vec2 vertexTexCoord;
        out vec2 fragTexCoord;
        #endif
        #ifdef TWO_SIDED
        out vec3 litBack;
        #endif
        void main()
        {
            vec4 colour = vertexColor * colDiffuse;
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = dot(n, -sunDir);
            // a touch more ambient from the sky above than from the street below
            vec3 front = ambient * (0.8 + 0.2 * n.y) + sunColor * max(sun, 0.0);
            // in the rain whatever faces the sky is wet and darker
            front *= 1.0 - wet * max(n.y, 0.0);
            litFront = vec4(colour.rgb * mix(front, vec3(1.0), unlit), colour.a);
        #ifdef TWO_SIDED
            vec3 back = ambient * (0.8 - 0.2 * n.y) + sunColor * max(-sun, 0.0);
            litBack = colour.rgb * mix(back, vec3(1.0), unlit);
        #endif
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord;
        #endif
        #ifdef VERTEX_FOG
            float dist = length(vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #ifdef TEXTURED
            // the texture multiplies the lit colour only: the fog's share is added after it
            litFront.rgb *= 1.0 - fog;
            fogAdd = fogColor * fog;
        #ifdef TWO_SIDED
            litBack *= 1.0 - fog;
        #endif
        #else
            litFront.rgb = mix(litFront.rgb, fogColor, fog);
        #ifdef TWO_SIDED
            litBack = mix(litBack, fogColor, fog);
        #endif
        #endif
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string LitFragmentBody = """
        in vec4 litFront;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        #ifdef TWO_SIDED
        in vec3 litBack;
        #endif
        #if defined(VERTEX_FOG) && defined(TEXTURED)
        in vec3 fogAdd;
        #endif
        #ifndef VERTEX_FOG
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec4 viewport;
        uniform vec2 lens;
        #endif
        out vec4 finalColor;
        void main()
        {
        #ifdef TWO_SIDED
            vec4 lit = gl_FrontFacing ? litFront : vec4(litBack, litFront.a);
        #else
            vec4 lit = litFront;
        #endif
        #ifdef TEXTURED
            lit *= texture(texture0, fragTexCoord);
        #endif
        #ifdef VERTEX_FOG
        #ifdef TEXTURED
            lit.rgb += fogAdd;
        #endif
            finalColor = lit;
        #else
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            float dist = length(vec3(ndc * lens, 1.0)) / gl_FragCoord.w;
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit.rgb, fogColor, fog), lit.a);
        #endif
        }
        """;

    /// <summary>The lit program's source for one variant: (vertex, fragment).</summary>
    public static (string Vertex, string Fragment) Lit(bool textured, bool twoSided, bool vertexFog)
    {
        string head = "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + (twoSided ? "#define TWO_SIDED\n" : "")
            + (vertexFog ? "#define VERTEX_FOG\n" : "");
        return (head + LitVertexBody, head + LitFragmentBody);
    }

    // The sky is drawn over the part of the view above a line under the horizon (SceneRenderer.SkyOutline), just in
    // front of the far plane, after the opaque scene with the depth test, so only pixels nothing else covers run
    // its shader.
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
            // SceneRenderer.SkyGroundBelow: all ground from a sixth down
            vec3 c = h >= 0.0 ? mix(skyHorizon, skyTop, pow(min(h * 1.4, 1.0), 0.7))
                              : mix(skyHorizon, ground, min(-h * 6.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
