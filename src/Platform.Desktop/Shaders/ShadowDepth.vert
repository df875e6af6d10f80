#version 330

// Depth only, from the sun. The instance matrix sits at fixed high locations, away from every
// vertex attribute another program keeps in a mesh's vertex array.
layout(location = 0) in vec3 vertexPosition;
layout(location = 12) in mat4 instanceModel;

uniform mat4 matViewProjection;

void main()
{
    gl_Position = matViewProjection * (instanceModel * vec4(vertexPosition, 1.0));
}
