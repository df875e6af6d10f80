#version 330

// A flat mirror: each point finds its place in the mirror camera's picture through _MirrorVP.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceModel;
in vec4 instanceColor;
in vec4 instanceEmission;

uniform mat4 matViewProjection;
uniform mat4 _MirrorVP;

out vec4 mirrorClip;
out vec4 fragColor;

void main()
{
    vec4 world = instanceModel * vec4(vertexPosition, 1.0);
    mirrorClip = _MirrorVP * world;
    fragColor = vertexColor * instanceColor;
    gl_Position = matViewProjection * world;
}
