using Raylib_cs;

namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// An unlit surface with a second texture laid over it (a cover over a picture), blended as if the overlay
/// were drawn over the surface: one pass over the area instead of two. texture0 and colDiffuse are the
/// surface's, texture1 and overColor the overlay's. GLSL 330 for desktop GL, 100 for GL ES, as raylib's own
/// shaders come.
/// </summary>
internal static class LayeredShader
{
    public const string OverColor = "overColor";

    public static string Vertex => Es ? VertexEs : VertexCore;
    public static string Fragment => Es ? FragmentEs : FragmentCore;

    private static bool Es => Rlgl.GetVersion() == GlVersion.OpenGlEs20;

    private const string VertexCore = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The overlay over the surface, then both over what is behind, folded into one colour and coverage.
    private const string FragmentCore = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 overColor;
        out vec4 finalColor;
        void main()
        {
            vec4 under = texture(texture0, fragTexCoord) * colDiffuse;
            vec4 over = texture(texture1, fragTexCoord) * overColor;
            float a = over.a + under.a * (1.0 - over.a);
            vec3 c = over.rgb * over.a + under.rgb * under.a * (1.0 - over.a);
            finalColor = vec4(a > 0.0 ? c / a : vec3(0.0), a);
        }
        """;

    private const string VertexEs = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        uniform mat4 mvp;
        varying vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentEs = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 overColor;
        void main()
        {
            vec4 under = texture2D(texture0, fragTexCoord) * colDiffuse;
            vec4 over = texture2D(texture1, fragTexCoord) * overColor;
            float a = over.a + under.a * (1.0 - over.a);
            vec3 c = over.rgb * over.a + under.rgb * under.a * (1.0 - over.a);
            gl_FragColor = vec4(a > 0.0 ? c / a : vec3(0.0), a);
        }
        """;
}
