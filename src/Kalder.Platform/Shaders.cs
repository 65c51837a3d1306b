namespace Kalder.Platform;

/// <summary>GLSL 330 sources of the surface program and its variants (lit, unlit, see-through; textured, tinted, fogged...).</summary>
internal static class Shaders
{
    /// <summary>The vertex program for a set of variant flags: with VERTEX_LIGHT it lights and fogs the surface at its vertices.</summary>
    public static string SurfaceVertex(int flags) => (flags & VERTEX_LIGHT) != 0 ? SURFACE_VS.Replace("#version 330", "#version 330\n#define VERTEX_LIGHT") : SURFACE_VS;

    private const string SURFACE_VS = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec2 fragRawTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        #ifdef VERTEX_LIGHT
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float wrap;
        uniform float rimStrength;
        uniform vec4 fogParams;
        out vec3 fragLight;
        out vec3 fragRim;
        out float fragFog;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragRawTexCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #ifdef VERTEX_LIGHT
            // the same light as the per-pixel program, for outward faces (vertex-lit surfaces are one-sided)
            vec3 n = fragNormal;
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            float k = 1.0 - clamp(dot(n, toEye / max(dist, 1e-6)), 0.0, 1.0);
            vec3 l = normalize(-lightDir);
            float diffuse = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            fragLight = ambient * mix(0.7, 1.1, sky) + lightColor * diffuse;
            fragRim = k * k * k * rimStrength * mix(ambient, lightColor, 0.5);
            fragFog = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // fragment program variants; the software GL runs both sides of every branch, so features are compiled in or out
    public const int CUTOFF = 1, TEXTURED = 2, VERTEX_COLOR = 4, EFFECTS = 8, FOG = 16, LIT = 32, GHOST = 64, VERTEX_LIGHT = 128, VARIANTS = 256;

    /// <summary>
    /// The fragment program for a set of variant flags. CUTOFF discards fragments whose raw u lies beyond
    /// <c>cutoff</c> (which turns off the early depth test, so only materials with a cut-off use it); TEXTURED samples
    /// texture0; VERTEX_COLOR tints by the vertex colour; EFFECTS applies brightness, grayscale and the background fill;
    /// LIT lights the surface, GHOST (with LIT) draws it see-through; FOG fades it into the fog colour. VERTEX_LIGHT (with
    /// LIT) takes the light and the fog from the vertices: the shading is then about as cheap as an unlit surface's.
    /// </summary>
    public static string Surface(int flags)
    {
        var defines = new System.Text.StringBuilder("#version 330");
        void Define(int flag, string name) { if ((flags & flag) != 0) defines.Append("\n#define ").Append(name); }
        Define(CUTOFF, "CUTOFF"); Define(TEXTURED, "TEXTURED"); Define(VERTEX_COLOR, "VERTEX_COLOR"); Define(EFFECTS, "EFFECTS");
        Define(FOG, "FOG"); Define(LIT, "LIT"); Define(GHOST, "GHOST"); Define(VERTEX_LIGHT, "VERTEX_LIGHT");
        return SURFACE_FS.Replace("#version 330", defines.ToString());
    }

    private const string SURFACE_FS = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragRawTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        #ifdef VERTEX_LIGHT
        in vec3 fragLight;
        in vec3 fragRim;
        in float fragFog;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // frame
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float wrap;
        uniform float rimStrength;
        uniform vec4 fogParams;   // start, end
        uniform vec3 fogColor;
        uniform vec4 skyColor;
        uniform vec2 skyRows;     // window rows (GL) where the sky gradient meets the fog colour and where it is whole
        uniform vec3 fillColor;
        // draw
        uniform vec4 ghostColor;
        uniform float grayscale;
        uniform float brightness;
        uniform float cutoff;
        uniform float fillAmount;
        out vec4 finalColor;

        void main()
        {
        #ifdef CUTOFF
            if (fragRawTexCoord.x > cutoff) discard;
        #endif
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
        #ifdef VERTEX_COLOR
            base *= fragColor;
        #endif
            vec3 color = base.rgb;
            float alpha = base.a;
        #ifdef VERTEX_LIGHT
            color = base.rgb * fragLight + fragRim;
        #else
        #if defined(LIT) || defined(FOG)
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
        #endif
        #ifdef LIT
            vec3 n = normalize(fragNormal);
            // the view is mirrored to keep the world left-handed, so outward faces are GL back faces
            if (gl_FrontFacing) n = -n;
            float facing = clamp(dot(n, toEye / max(dist, 1e-6)), 0.0, 1.0);
            float k = 1.0 - facing;
            vec3 l = normalize(-lightDir);
            float diffuse = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 amb = ambient * mix(0.7, 1.1, sky);
            float rim = k * k * k * rimStrength;
            color = base.rgb * (amb + lightColor * diffuse) + rim * mix(ambient, lightColor, 0.5);
        #ifdef GHOST
            float edge = k * k;
            color = mix(color, ghostColor.rgb, 0.55) + ghostColor.rgb * edge * 0.6;
            alpha *= mix(0.35, 0.9, edge);
        #endif
        #endif
        #endif
        #ifdef EFFECTS
            color = mix(color, vec3(1.0), clamp(brightness, 0.0, 1.0));
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(color, vec3(grey), grayscale);
            color = mix(color, fillColor, fillAmount);
        #endif
        #ifdef FOG
        #ifdef VERTEX_LIGHT
            float f = fragFog;
        #else
            float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
        #endif
            float up = clamp((gl_FragCoord.y - skyRows.x) / (skyRows.y - skyRows.x), 0.0, 1.0);
            color = mix(color, mix(fogColor, skyColor.rgb, up * skyColor.a), f);
        #endif
            finalColor = vec4(color, alpha);
        }
        """;
}
