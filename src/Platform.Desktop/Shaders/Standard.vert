#version 330

// Lit surface, drawn instanced: each instance brings its model matrix, base colour and emission.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceModel;
in vec4 instanceColor;
in vec4 instanceEmission;

uniform mat4 matViewProjection;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragEmission;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instanceColor;
    fragNormal = mat3(instanceModel) * vertexNormal;
    fragEmission = instanceEmission.rgb;
    gl_Position = matViewProjection * world;
}
