#version 330

// Colour and texture as they are, drawn instanced like the lit surfaces.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in mat4 instanceModel;
in vec4 instanceColor;
in vec4 instanceEmission;

uniform mat4 matViewProjection;

out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragEmission;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instanceColor;
    fragEmission = instanceEmission.rgb;
    gl_Position = matViewProjection * instanceModel * vec4(vertexPosition, 1.0);
}
