#version 330

// Texture space: each vertex lands at its uv in the mask.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

void main()
{
    gl_Position = vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
}
