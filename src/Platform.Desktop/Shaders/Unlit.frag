#version 330

// Untouched by light; alpha blends when the material sits in the transparent queue.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragEmission;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor;
    finalColor = vec4(c.rgb + fragEmission, c.a);
}
