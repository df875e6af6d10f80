#version 330

// A country of the lobby globe: vertex colour rgb is its political colour, alpha its wealth shade.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceModel;
in vec4 instanceColor;

uniform mat4 matViewProjection;

out vec3 fragNormal;
out vec4 fragColor;
out vec4 fragTint;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    fragNormal = mat3(instanceModel) * vertexNormal;
    fragColor = vertexColor;
    fragTint = instanceColor;
    gl_Position = matViewProjection * world;
}
