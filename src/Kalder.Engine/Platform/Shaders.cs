/*
 * Holds the vertex and fragment stages of one surface program, with uniforms choosing the look of
 * each draw. The outputs of the first stage pair with the inputs of the second by name, so a
 * renamed one must change in both. Each raw string starts directly with its #version line, which
 * GLSL requires ahead of any other statement.
 */
namespace Kalder.Engine;

/// <summary>GLSL 330 sources of the one surface program: lit, unlit and see-through variants chosen by uniforms.</summary>
internal static class Shaders
{
    /// <summary>
    /// Passes the texture coordinate twice: scaled by uvTransform.xy and shifted by uvTransform.zw
    /// for sampling, and raw, so that the cutoff in the fragment stage does not move with the
    /// tiling. The normal is multiplied with w = 0, which keeps translation out of it.
    /// </summary>
    public const string SURFACE_VS = """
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
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragRawTexCoord = vertexTexCoord;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Mode 2 passes both mode tests, so a see-through surface is lit first and then tinted, more
    /// opaque towards its silhouette. Wrap softens the light's edge: at dot(n, l) = 0 a wrap of
    /// 0.35 gives 0.35 / 1.35, about 0.26, instead of 0. Brightness, grey and fill follow in that
    /// order, and fog comes last so that it covers them too. With fog from 20 to 60, a distance of
    /// 40 gives (40 - 20) / 40 = 0.5; the 0.001 floor avoids a division by zero when start equals
    /// end. Fog leaves alpha alone.
    /// </summary>
    public const string SURFACE_FS = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec2 fragRawTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        // frame
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float wrap;
        uniform float rimStrength;
        uniform vec4 fogParams;   // start, end, on
        uniform vec3 fogColor;
        uniform vec3 fillColor;
        // draw
        uniform float mode;       // 0 lit, 1 unlit, 2 see-through
        uniform vec4 ghostColor;
        uniform float grayscale;
        uniform float brightness;
        uniform float useVertexColor;
        uniform float cutoff;
        uniform float fillAmount;
        out vec4 finalColor;

        void main()
        {
            if (fragRawTexCoord.x > cutoff) discard;
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * mix(vec4(1.0), fragColor, useVertexColor);
            vec3 n = normalize(fragNormal);
            // the view is mirrored to keep the world left-handed, so outward faces are GL back faces
            if (gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            float facing = clamp(dot(n, v), 0.0, 1.0);
            vec3 color = base.rgb;
            float alpha = base.a;
            if (mode < 0.5 || mode > 1.5)
            {
                vec3 l = normalize(-lightDir);
                float diffuse = clamp((dot(n, l) + wrap) / (1.0 + wrap), 0.0, 1.0);
                float sky = 0.5 + 0.5 * n.y;
                vec3 amb = ambient * mix(0.7, 1.1, sky);
                float rim = pow(1.0 - facing, 3.0) * rimStrength;
                color = base.rgb * (amb + lightColor * diffuse) + rim * mix(ambient, lightColor, 0.5);
            }
            if (mode > 1.5)
            {
                float edge = pow(1.0 - facing, 2.0);
                color = mix(color, ghostColor.rgb, 0.55) + ghostColor.rgb * edge * 0.6;
                alpha *= mix(0.35, 0.9, edge);
            }
            color = mix(color, vec3(1.0), clamp(brightness, 0.0, 1.0));
            float grey = dot(color, vec3(0.299, 0.587, 0.114));
            color = mix(color, vec3(grey), grayscale);
            color = mix(color, fillColor, fillAmount);
            if (fogParams.z > 0.5)
            {
                float d = length(viewPos - fragPosition);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;
}
