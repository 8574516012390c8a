namespace Engine.RaylibBackend;

/// <summary>GLSL shared by the backend's shaders.</summary>
internal static class RaylibShaderSource
{
    /// <summary>raylib's own vertex stage: position through its matrix, texture coordinate and colour passed on.</summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
}
