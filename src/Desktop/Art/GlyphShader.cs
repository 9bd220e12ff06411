using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.Trace;
using Raylib_cs;

namespace QuadShot.Desktop.Art;

/// <summary>
/// The atlas's fragment shader: texels of the glyph square are distance fields and become an edge one screen pixel
/// wide whatever the scale; every other texel is drawn as Raylib's own shader draws it. One shader for both keeps text
/// and sprites in one batch.
/// </summary>
internal static class GlyphShader
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (fragTexCoord.x < GLYPHS && fragTexCoord.y < GLYPHS)
            {
                float w = max(fwidth(texel.a) * 0.7, 0.0001);
                float cover = smoothstep(0.5 - w, 0.5 + w, texel.a);
                finalColor = vec4(fragColor.rgb, fragColor.a * cover) * colDiffuse;
            }
            else
            {
                finalColor = texel * fragColor * colDiffuse;
            }
        }
        """;

    /// <summary>The shader, or null (with a log line) when the driver would not build it: text then draws soft.</summary>
    public static Shader? Load(ILog? log)
    {
        string share = ((float)AtlasLayout.GlyphArea / AtlasLayout.Size).ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture);
        var shader = Raylib.LoadShaderFromMemory(null, Fragment.Replace("GLYPHS", share, StringComparison.Ordinal));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            log?.Error("renderer: the text shader could not be built; text is drawn without it");
            return null;
        }

        return shader;
    }
}
