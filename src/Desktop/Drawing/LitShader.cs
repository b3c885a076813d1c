namespace Canvasbeat.Desktop.Drawing;

/// <summary>
/// Soft lighting for the 3D world: a sky/ground ambient, one key light and a touch of specular, so
/// shapes read as solid. Faces lit from the side the camera sees, so quads look the same from behind.
/// Unlit surfaces are drawn with raylib's plain shader: a software renderer runs every line of a shader
/// on every fragment, whichever way a branch goes.
/// </summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 toEye = normalize(viewPos - fragPosition);
            vec3 n = normalize(fragNormal);
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 toLight = -normalize(lightDir);
            float diffuse = max(dot(n, toLight), 0.0);
            vec3 ambient = mix(vec3(0.30, 0.28, 0.32), vec3(0.55, 0.58, 0.66), n.y * 0.5 + 0.5);
            float shine = pow(max(dot(n, normalize(toLight + toEye)), 0.0), 32.0) * 0.25;
            finalColor = vec4(base.rgb * (ambient + diffuse * 0.65) + vec3(shine), base.a);
        }
        """;
}
