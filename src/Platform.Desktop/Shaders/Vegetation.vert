#version 330

// Lit vegetation drawn by instanced calls: each instance brings its model matrix; far instances shrink into
// the ground before the draw distance ("_CamPos" is the camera), so cells popping in are not noticed.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in mat4 instanceModel;
in vec4 instanceColor;
in vec4 instanceEmission;

uniform mat4 matViewProjection;
uniform vec4 _CamPos;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec3 fragEmission;

const float fadeStart = 180.0;
const float fadeEnd = 240.0;

void main()
{
    vec3 root = instanceModel[3].xyz;
    float fade = 1.0 - clamp((distance(root.xz, _CamPos.xz) - fadeStart) / (fadeEnd - fadeStart), 0.0, 1.0);
    vec4 world = instanceModel * vec4(vertexPosition * fade, 1.0);
    // A little shade per plant, from where it stands, so a row of one kind does not look stamped.
    float shade = 0.85 + 0.3 * fract(sin(dot(root.xz, vec2(12.9898, 78.233))) * 43758.5453);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor * vec4(instanceColor.rgb * shade, instanceColor.a);
    fragNormal = mat3(instanceModel) * vertexNormal;
    fragEmission = instanceEmission.rgb;
    gl_Position = matViewProjection * world;
}
