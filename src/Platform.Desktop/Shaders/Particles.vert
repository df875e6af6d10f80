#version 330

// Billboards: all four corners sit at the particle; uv2 holds the corner's offset, spread in view space.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec2 vertexTexCoord2;
in vec4 vertexColor;
in mat4 instanceModel;
in vec4 instanceColor;

uniform mat4 matView;
uniform mat4 matProjection;

out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec4 eye = matView * (instanceModel * vec4(vertexPosition, 1.0));
    eye.xy += vertexTexCoord2;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * instanceColor;
    gl_Position = matProjection * eye;
}
