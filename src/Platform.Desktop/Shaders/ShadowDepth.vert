#version 330

// Depth only, from the sun: each instance brings its model matrix.
in vec3 vertexPosition;
in mat4 instanceModel;

uniform mat4 matViewProjection;

void main()
{
    gl_Position = matViewProjection * (instanceModel * vec4(vertexPosition, 1.0));
}
